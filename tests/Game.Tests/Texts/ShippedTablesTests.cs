using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Texts;

/// <summary>The string tables the game ships, read as the game reads them.</summary>
public class ShippedTablesTests
{
    /// <summary>Keys a language shows in English on purpose; none today.</summary>
    static readonly Dictionary<string, string[]> EnglishOnPurpose = new();

    /// <summary>
    /// Files of the English table whose texts every other language still shows in English, until their
    /// translations come (a part of the game may land its texts before them).
    /// </summary>
    static readonly string[] NotYetTranslated = [];

    static IEnumerable<string> KeysOf(string file) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void Every_table_holds_every_English_key_and_no_other_with_the_same_placeholders()
    {
        using var t = new TestHost();
        var strings = Strings.For(t.Host);
        var english = strings.Table(Language.English).Texts;
        Assert.True(english.Count > 50, $"the English table holds {english.Count} texts");
        var problems = new List<string>();
        foreach (var language in Language.All.Skip(1))
        {
            var table = strings.Table(language).Texts;
            var englishFolder = Path.Combine(t.Host.Resources.ContentRoot, StringTable.FolderOf(Language.English));
            var deliberate = EnglishOnPurpose.GetValueOrDefault(language.Code, [])
                .Concat(NotYetTranslated.SelectMany(f => KeysOf(Path.Combine(englishFolder, f))));
            problems.AddRange(english.Keys.Except(table.Keys).Except(deliberate).Select(k => $"{language.Code} lacks \"{k}\""));
            problems.AddRange(table.Keys.Except(english.Keys).Select(k => $"{language.Code} has \"{k}\", which English lacks"));
            foreach (var (key, text) in table)
            {
                if (string.IsNullOrWhiteSpace(text)) problems.Add($"{language.Code} \"{key}\" is empty");
                else if (english.TryGetValue(key, out var baseText) && !StringTable.Placeholders(text).SetEquals(StringTable.Placeholders(baseText)))
                    problems.Add($"{language.Code} \"{key}\" takes other values than English");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(t.Messages, m => m.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void A_translation_reads_differently_from_English_except_where_the_word_is_the_same()
    {
        using var t = new TestHost();
        var strings = Strings.For(t.Host);
        var english = strings.Table(Language.English).Texts;
        foreach (var language in new[] { Language.Japanese, Language.ChineseSimplified, Language.Korean })
        {
            // Scripts without Latin letters: a text that still reads as English was left untranslated.
            var same = strings.Table(language).Texts.Where(e => e.Value == english[e.Key] && e.Value.Any(char.IsAsciiLetter)).Select(e => e.Key).ToList();
            Assert.True(same.Count == 0, $"{language.Code} still reads English: {string.Join(", ", same)}");
        }
    }
}
