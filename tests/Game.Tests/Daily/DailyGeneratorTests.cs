/*
 * Checks that the daily generator's text passes the game's own loader and that the calendar rules
 * around it hold. One test takes a date's seeds from DailySeeds, generates level text from them
 * and reads it back through DailyLevel. The others pin that a seed repeats its text, that the
 * weekday sets kind and difficulty, and that dates parse in a single spelling.
 */
using Sorvelle;

namespace BlobMerge.Game.Tests.Daily;

public sealed class DailyGeneratorTests
{
    /// <summary>Every candidate of two months of seeds reads through the game's loader, and a date's seeds never repeat.</summary>
    [Fact]
    public void Candidates_load_and_each_attempt_has_its_own_seed()
    {
        var start = new DateOnly(2027, 1, 4);
        var problems = new List<string>();
        for (var d = 0; d < 60; d++)
        {
            var date = start.AddDays(d);
            var seeds = Enumerable.Range(0, DailyLevelMaker.MaxAttempts).Select(a => DailySeeds.Seed(date, a)).ToList();
            Assert.Equal(seeds.Count, seeds.Distinct().Count());
            // Distinctness is checked over MaxAttempts seeds, but only the first three are
            // generated and read. Failures are gathered so that one run names each bad date and
            // seed.
            foreach (var seed in seeds.Take(3))
                if (DailyLevel.Read(date, DailyGenerator.Generate(date, seed), out var errors) is null)
                    problems.Add($"{DailyCalendar.Key(date)} seed {seed}: {string.Join("; ", errors)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.NotNull(DailyLevel.Read(start, DailyLevelMaker.Fallback, out _));
    }

    [Fact]
    public void A_seed_makes_the_same_text_and_the_weekday_sets_the_kind()
    {
        var monday = new DateOnly(2027, 1, 4);
        Assert.Equal(DailyGenerator.Generate(monday, 7), DailyGenerator.Generate(monday, 7));
        Assert.NotEqual(DailyGenerator.Generate(monday, 7), DailyGenerator.Generate(monday, 8));
        Assert.Equal(DailyKind.Refills, DailyGenerator.KindOf(monday));
        Assert.Equal(DailyKind.CodesHard, DailyGenerator.KindOf(monday.AddDays(6)));
        Assert.Equal(0, DailyCalendar.Difficulty(monday));
        // The day before a Monday is a Sunday, so difficulty runs from 0 on Monday to 6 on Sunday,
        // unlike DayOfWeek, where Sunday is 0.
        Assert.Equal(6, DailyCalendar.Difficulty(monday.AddDays(-1)));
    }

    [Theory]
    [InlineData("2027-01-04", true)]
    [InlineData("2027-1-4", false)]
    [InlineData("2027-02-30", false)]
    [InlineData("04/01/2027", false)]
    [InlineData("", false)]
    public void Dates_are_read_in_one_spelling_only(string text, bool valid) =>
        Assert.Equal(valid, DailyCalendar.TryParse(text, out _));
}
