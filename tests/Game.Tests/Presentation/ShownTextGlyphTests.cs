/*
 * Gathers the texts that may be drawn and asks the default font which of their characters it
 * lacks. CodeTexts scans the source lines for string literals, ContentTexts reads the JSON and
 * text files, and LanguageTexts asks for one message per system language. Each yields the place
 * along with the text, so that a failure can name where the character comes from. The test also
 * looks for known texts in the result, to show that the gathering itself works.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

/// <summary>
/// Every text the game can draw must be in the font's atlas: the content's texts, the code's literal
/// texts and the per-language messages. The texts are gathered as tools/Fonts/subset-fallback.py
/// gathers them, so a failure here is mended by rerunning it.
/// </summary>
public partial class ShownTextGlyphTests
{
    /// <summary>
    /// The parent of the content folder; the source folder is found under it, and reported paths
    /// are relative to it.
    /// </summary>
    static readonly string Root = Path.GetFullPath(Path.Combine(ResourceStore.LocateContentRoot(), ".."));

    // A line that logs or raises never reaches the screen.
    [GeneratedRegex(@"\bLog\.|\blog\.|\bLogger\b|Exception\(|Debug\.Log|\[DllImport|nameof\(")]
    private static partial Regex NotShown();

    /// <summary>
    /// Group 1 is the text between the quotes. A backslash is taken together with the character
    /// after it, so an escaped quote does not end the literal.
    /// </summary>
    [GeneratedRegex(@"@?\$?""((?:[^""\\\n]|\\.)*)""")]
    private static partial Regex Literal();

    /// <summary>
    /// The hex forms come before the single character, which would otherwise match the letter alone
    /// and leave the digits behind as text.
    /// </summary>
    [GeneratedRegex(@"\\(u[0-9A-Fa-f]{4}|U[0-9A-Fa-f]{8}|x[0-9A-Fa-f]{1,4}|.)")]
    private static partial Regex Escape();

    static string Unescape(string text) => Escape().Replace(text, m =>
    {
        var e = m.Groups[1].Value;
        if (e[0] is 'u' or 'U' or 'x') return char.ConvertFromUtf32(Convert.ToInt32(e[1..], 16));
        return e switch { "n" => "\n", "t" => "\t", "r" => "\r", "0" => "\0", _ => e };
    });

    static IEnumerable<(string Where, string Text)> CodeTexts()
    {
        var src = Path.Combine(Root, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            foreach (var line in File.ReadLines(file))
            {
                // A line that is only a comment counts as empty and a trailing comment is cut off,
                // so quoted words in comments are not taken for shown texts.
                var code = line.TrimStart().StartsWith("//", StringComparison.Ordinal) ? "" : line.Split("//")[0];
                if (code.Length == 0 || NotShown().IsMatch(code)) continue;
                foreach (Match m in Literal().Matches(code))
                    yield return (Path.GetRelativePath(Root, file), Unescape(m.Groups[1].Value));
            }
    }

    /// <summary>
    /// Walks the tree and yields string values, leaving out those under the key memo. Arrays pass
    /// their key on to their items, so {"memo":["a"],"title":"b"} yields only b. Property names,
    /// numbers, booleans and nulls yield nothing.
    /// </summary>
    static IEnumerable<string> JsonStrings(JsonElement e, string? key = null)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String when key != "memo":
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in JsonStrings(item, key)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in JsonStrings(p.Value, p.Name)) yield return s;
                break;
        }
    }

    static IEnumerable<(string Where, string Text)> ContentTexts()
    {
        var content = ResourceStore.LocateContentRoot();
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The parser rejects a byte order mark at the start of its text, so one that is still
            // there is removed.
            using var doc = JsonDocument.Parse(File.ReadAllText(file).TrimStart('\uFEFF'));
            foreach (var s in JsonStrings(doc.RootElement)) yield return (Path.GetRelativePath(Root, file), s);
        }
        var texts = Path.Combine(content, "Texts");
        if (Directory.Exists(texts))
            foreach (var file in Directory.EnumerateFiles(texts, "*.txt", SearchOption.AllDirectories))
                yield return (Path.GetRelativePath(Root, file), File.ReadAllText(file));
    }

    static IEnumerable<(string Where, string Text)> LanguageTexts() =>
        Enum.GetValues<SystemLanguage>().Select(l => ($"the no-connection message in {l}", NoConnectionWindow.Message(l)));

    [Fact]
    public void Every_character_the_game_can_show_is_in_the_font_atlas()
    {
        using var t = new TestHost();
        var glyphs = Font.Default.Glyphs;
        // Checked right after the font is fetched, so that a failed load shows up as its own error
        // and not as a long list of missing characters.
        Assert.DoesNotContain(t.Messages, m => m.Type == LogType.Error);

        // Made into a list because it is searched several times below; a lazy sequence would read
        // the files again each time.
        var texts = CodeTexts().Concat(ContentTexts()).Concat(LanguageTexts()).ToList();
        // One line per missing code point and text, with the code point in at least four hex
        // digits. Distinct folds a character that is missing several times in the same text.
        var missing = texts
            .SelectMany(x => glyphs.Missing(x.Text).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}' in {x.Where}: \"{x.Text}\""))
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0, "Rerun tools/Fonts/subset-fallback.py; not in the atlas:\n" + string.Join("\n", missing));
        // The walk reaches the texts that need the fallback font.
        Assert.Contains(texts, x => x.Text.Contains('›'));
        // Without such checks a gathering that found nothing would pass, as no text has no missing
        // characters.
        Assert.Contains(texts, x => x.Text.Contains('●'));
        Assert.Contains(texts, x => x.Text.Contains("Café"));
        // Every language's table is walked.
        foreach (var language in Language.All)
            Assert.Contains(texts, x => x.Where.Replace('\\', '/').Contains($"content/Texts/{language.Code}/", StringComparison.Ordinal));
    }
}
