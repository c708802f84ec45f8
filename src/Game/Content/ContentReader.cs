using System.Text.Json;

namespace Sorvelle;

/// <summary>
/// Reads one content file (JSON) field by field and collects every problem as a line that names the
/// file and the field, e.g. "Levels/Level_003.json: bubbles[2].mergeValue must be ≥ 1".
/// Readers answer the default value after an error, so one pass reports every fault of a file.
/// </summary>
public sealed class ContentReader
{
    readonly List<string> _errors = new();
    readonly List<string> _warnings = new();

    public ContentReader(string file) => File = file;

    public string File { get; }
    public IReadOnlyList<string> Errors => _errors;
    /// <summary>Values that were adjusted to a rule (a cap, say): the file still loads.</summary>
    public IReadOnlyList<string> Warnings => _warnings;
    public bool HasErrors => _errors.Count > 0;

    public void Error(string path, string message) => _errors.Add(Line(path, message));

    public void Warning(string path, string message) => _warnings.Add(Line(path, message));

    string Line(string path, string message) => path.Length == 0 ? $"{File}: {message}" : $"{File}: {path} {message}";

    /// <summary>The file's top-level object, or null (with an error) when the text is not a JSON object.</summary>
    public ContentObject? ParseRoot(string text, out JsonDocument? document)
    {
        document = null;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, position {e.BytePositionInLine + 1})" : "";
            Error("", $"is not valid JSON{where}");
            return null;
        }
        return Object(document.RootElement, "");
    }

    public ContentObject? Object(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object) return new ContentObject(this, element, path);
        Error(path, path.Length == 0 ? "must hold a JSON object at the top level" : "must be an object");
        return null;
    }
}
