using System.Text.Json;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Reads a master table file: one object with one list of entries. Each problem is logged with the file
/// and field; an entry with a problem becomes an empty slot, which tables treat as a missing element.
/// </summary>
static class TableReader
{
    public static TTable? Load<TTable, TEntry>(string path, string listKey, string what,
        Func<ContentObject, TEntry?> parseEntry, Func<TEntry?[], TTable> make) where TTable : class where TEntry : class
    {
        var host = EngineHost.Current;
        var file = path + ".json";
        var text = host.Resources.LoadText(file);
        if (text is null) return null;
        var table = Parse(file, text, listKey, what, parseEntry, make, out var errors);
        foreach (var e in errors) host.Log.Error(e);
        return table;
    }

    public static TTable? Parse<TTable, TEntry>(string file, string text, string listKey, string what,
        Func<ContentObject, TEntry?> parseEntry, Func<TEntry?[], TTable> make, out IReadOnlyList<string> errors) where TEntry : class
    {
        var reader = new ContentReader(file);
        errors = reader.Errors;
        var root = reader.ParseRoot(text, out var document);
        using (document)
        {
            if (root is null) return default;
            var entries = new List<TEntry?>();
            foreach (var (element, at) in root.List(listKey, required: true))
            {
                if (element.ValueKind == JsonValueKind.Null)
                {
                    entries.Add(null);
                    continue;
                }
                var before = reader.Errors.Count;
                var entry = reader.Object(element, at) is { } o ? parseEntry(o) : null;
                if (reader.Errors.Count > before)
                {
                    reader.Error(at, "is skipped");
                    entry = null;
                }
                entries.Add(entry);
            }
            root.String("memo");
            root.RejectUnknownKeys(what);
            return make([.. entries]);
        }
    }
}
