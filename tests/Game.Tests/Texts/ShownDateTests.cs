/*
 * Checks the day-and-month text in each language, after switching the strings to it.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Texts;

public class ShownDateTests
{
    [Theory]
    [InlineData("en", "January 5")]
    [InlineData("ja", "1月5日")]
    [InlineData("zh-Hans", "1月5日")]
    [InlineData("ko", "1월 5일")]
    [InlineData("de", "5. Januar")]
    [InlineData("fr", "5 janvier")]
    [InlineData("es", "5 de enero")]
    [InlineData("pt-BR", "5 de janeiro")]
    public void A_day_reads_as_the_language_writes_it(string code, string expected)
    {
        using var t = new TestHost();
        Strings.For(t.Host).Use(Language.FromCode(code)!);
        // Day 5 and month 1 differ, so swapped values would show.
        Assert.Equal(expected, ShownDate.DayAndMonth(new DateOnly(2027, 1, 5)));
        // A warning would betray a missing date text replaced by English.
        Assert.DoesNotContain(t.Messages, m => m.Type == LogType.Warning);
    }
}
