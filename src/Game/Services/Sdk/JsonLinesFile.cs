using System.Text.Encodings.Web;
using System.Text.Json;
using BlobMerge.Engine;

namespace Olvane.Sdk;

/// <summary>
/// A JSON-lines file in the data folder that a stand-in appends what it received to, one object per
/// line, through the file writer: each line lands on the next pump of the frame loop, whole, in order.
/// A write failure is logged once and the game goes on without the file. Past <see cref="MaxBytes"/>
/// the file moves to ".1" and a new one starts; the last <see cref="KeptFiles"/> older ones are kept.
/// </summary>
internal sealed class JsonLinesFile(string path, Logger log, Func<DateTime> clock, long maxBytes = JsonLinesFile.MaxBytes)
{
    /// <summary>Many hours of events per file; five files at most.</summary>
    public const long MaxBytes = 4L << 20;

    public const int KeptFiles = 4;

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    readonly FileWriter _writer = new() { RotateAtBytes = maxBytes, KeptGenerations = KeptFiles };
    bool _failed;

    /// <summary>Writes what is still queued; for shutdown.</summary>
    public void Flush() => _writer.Flush();

    public string Path { get; } = path;

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (_failed) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("timestamp", clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writeObject(w);
            w.WriteEndObject();
        }
        // Write failures arrive through the writer's callback, on a later pump.
        _writer.AppendLineAsync(Path, ms.ToArray(), OnWritten);
    }

    void OnWritten(Exception? e)
    {
        if (e is null || _failed) return;
        _failed = true;
        log.Error($"Cannot append to '{Path}': {e.Message}. Nothing more is written there in this run.");
    }
}
