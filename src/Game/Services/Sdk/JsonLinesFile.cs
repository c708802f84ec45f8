using System.Text.Encodings.Web;
using System.Text.Json;
using BlobMerge.Engine;

namespace Olvane.Sdk;

/// <summary>
/// A JSON-lines file in the data folder that a stand-in appends what it received to, one object per
/// line, flushed at once so a player or a test can read it while the game runs. A write failure is
/// logged once and the game goes on without the file.
/// </summary>
internal sealed class JsonLinesFile(string path, Logger log, Func<DateTime> clock)
{
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    bool _failed;

    public string Path { get; } = path;

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (_failed) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("timestamp", clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                writeObject(w);
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(ms.GetBuffer(), 0, (int)ms.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Error($"Cannot append to '{Path}': {e.Message}. Nothing more is written there in this run.");
        }
    }
}
