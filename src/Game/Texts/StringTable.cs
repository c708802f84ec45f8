using System.Text.Json;
using System.Text.RegularExpressions;

namespace Sorvelle;

/// <summary>
/// The texts of one language, read from the JSON files of <c>content/Texts/&lt;code&gt;/</c>: each one
/// JSON object of key → text, a key in one file only. Texts may hold <c>{0}</c>, <c>{1}</c> … placeholders, filled in with the invariant
/// culture, and "\n" line breaks. A table that cannot be read is logged and counts as empty.
/// </summary>
public sealed partial class StringTable
{
    public const string Folder = "Texts";

    readonly Dictionary<string, string> _texts;

    StringTable(Language language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    public Language Language { get; }
    public IReadOnlyDictionary<string, string> Texts => _texts;

    public static string FolderOf(Language language) => $"{Folder}/{language.Code}";

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    public static StringTable Empty(Language language) => new(language, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads a table's files; each problem is a line in <paramref name="problems"/>, naming the file, and that entry is skipped.</summary>
    public static StringTable Parse(Language language, IEnumerable<(string Path, string Json)> files, List<string> problems)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, json) in files) Read(path, json, texts, problems);
        return new StringTable(language, texts);
    }

    static void Read(string path, string json, Dictionary<string, string> texts, List<string> problems)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{path}: must hold one JSON object of key → text; the file is unused");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) problems.Add($"{path}: \"{entry.Name}\" must be a text; it is skipped");
                else if (!read.TryAdd(entry.Name, entry.Value.GetString()!) || texts.ContainsKey(entry.Name)) problems.Add($"{path}: \"{entry.Name}\" is given twice; the first is kept");
            }
        }
        catch (JsonException e)
        {
            problems.Add($"{path}: is not valid JSON (line {e.LineNumber + 1}); the file is unused");
            return;
        }
        foreach (var (key, text) in read) texts.TryAdd(key, text);
    }

    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>The placeholder numbers a text uses; a translation must use the same ones as English.</summary>
    public static SortedSet<int> Placeholders(string text) =>
        new(Placeholder().Matches(text.Replace("{{", "").Replace("}}", "")).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));
}
