using System.Text;
using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// Writes files one at a time in the order asked and reports each outcome through its callback; reads
/// whole files. Each request runs on a later pump of the frame loop's context, so callers never wait and
/// callbacks run on the main thread. Errors reach the caller only through the callback; a callback that
/// throws is logged and the queue goes on. Paths must lie inside the data folder; a whole-file write
/// replaces the old file only once the new one is on disk, keeping the old one as path + ".bak", and an
/// append adds one whole line.
/// </summary>
public sealed class FileWriter
{
    enum Kind { Replace, Append }

    sealed record Item(Kind kind, string path, byte[] bytes, Action<Exception?>? onComplete);

    static readonly UTF8Encoding Utf8 = new(false);

    readonly Queue<Item> _queue = new();
    readonly HashSet<string> _appendedThisRun = new(StringComparer.Ordinal);
    SynchronizationContext? _context;
    // Requests running now (a callback may flush, which runs the next ones inside it).
    int _running;

    public const string BackupSuffix = ".bak";

    /// <summary>Requests not yet run.</summary>
    public int Pending => _queue.Count;

    /// <summary>
    /// When set, an append that would take a file past this many bytes first moves it to ".1" (".1" to
    /// ".2" …, the oldest of <see cref="KeptGenerations"/> goes), as the log keeps its runs: an hour of
    /// play does not grow a file without end.
    /// </summary>
    public long? RotateAtBytes { get; init; }

    /// <summary>Older files kept beside the current one when <see cref="RotateAtBytes"/> is set.</summary>
    public int KeptGenerations { get; init; } = 4;

    public void SaveAsync(string path, string text, Action<Exception?>? onComplete) =>
        SaveAsync(path, Utf8.GetBytes(text ?? ""), onComplete);

    public void SaveAsync(string path, byte[] bytes, Action<Exception?>? onComplete) =>
        Enqueue(new Item(Kind.Replace, path, bytes, onComplete));

    /// <summary>Adds one line (a newline is added when missing) to the end of a file, creating it when needed.</summary>
    public void AppendLineAsync(string path, string line, Action<Exception?>? onComplete = null) =>
        AppendLineAsync(path, Utf8.GetBytes(line), onComplete);

    /// <summary>The same for a line already encoded as UTF-8.</summary>
    public void AppendLineAsync(string path, byte[] line, Action<Exception?>? onComplete = null) =>
        Enqueue(new Item(Kind.Append, path, line.Length > 0 && line[^1] == '\n' ? line : [.. line, (byte)'\n'], onComplete));

    void Enqueue(Item item)
    {
        _queue.Enqueue(item);
        // A request added by a running one's callback is scheduled when that one ends.
        if (_queue.Count == 1 && _running == 0) Schedule();
    }

    void Schedule()
    {
        _context ??= SynchronizationContext.Current;
        if (_context is null) ProcessHead();
        else _context.Post(static state => ((FileWriter)state!).ProcessHead(), this);
    }

    /// <summary>Runs every queued request now; for shutdown, when the frame loop no longer pumps.</summary>
    public void Flush()
    {
        while (_queue.Count > 0) ProcessHead(reschedule: false);
    }

    void ProcessHead() => ProcessHead(reschedule: true);

    void ProcessHead(bool reschedule)
    {
        if (_queue.Count == 0) return;
        // Taken off before it runs: a flush from its own callback must not run it again.
        var item = _queue.Dequeue();
        _running++;
        try
        {
            var error = Run(item);
            try { item.onComplete?.Invoke(error); }
            catch (Exception e) { Log.Exception(e); }
        }
        finally { _running--; }
        if (reschedule && _running == 0 && _queue.Count > 0) Schedule();
    }

    Exception? Run(Item item)
    {
        try
        {
            var path = SaveDataPathUtil.CheckInsideDataFolder(item.path);
            if (item.kind == Kind.Replace) Replace(path, item.bytes);
            else Append(path, item.bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e;
        }
    }

    /// <summary>
    /// The new content goes to a temporary file first, so a kill leaves the old file or the new one, never a
    /// mix; the old one stays as the backup, and the folder is synced so the rename itself survives a power cut.
    /// </summary>
    static void Replace(string path, byte[] bytes)
    {
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The replace links the old file to the backup name before the rename: the path is never missing.
            if (SafeFile.Probe(path, out _) == FileKind.Regular) File.Replace(temp, path, path + BackupSuffix);
            else File.Move(temp, path, overwrite: true);
            SafeFile.SyncFolder(Path.GetDirectoryName(path)!);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    void Append(string path, byte[] line)
    {
        if (RotateAtBytes is { } bound && SafeFile.Probe(path, out var size) == FileKind.Regular && size > 0 && size + line.Length > bound)
            Rotate(path);
        using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        // A line torn by a kill in an earlier run is closed off, so it stays one bad line the reader skips.
        if (_appendedThisRun.Add(path) && fs.Length > 0)
        {
            fs.Seek(-1, SeekOrigin.End);
            if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
        }
        fs.Seek(0, SeekOrigin.End);
        fs.Write(line);
        fs.Flush(flushToDisk: false);
    }

    /// <summary>Only plain files move; a failure to move comes back as the append's error.</summary>
    void Rotate(string path)
    {
        for (var i = KeptGenerations; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            if (SafeFile.Probe(from, out _) == FileKind.Regular) File.Move(from, $"{path}.{i}", overwrite: true);
        }
        _appendedThisRun.Remove(path);
    }

    /// <summary>Reads a whole file; the callback gets the bytes (none on failure) and the error, on a later pump.</summary>
    public static void LoadBinaryAsync(string path, Action<byte[]?, Exception?> onComplete)
    {
        void Read()
        {
            byte[]? buffer = null;
            Exception? error = null;
            try
            {
                buffer = File.ReadAllBytes(SaveDataPathUtil.CheckInsideDataFolder(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e;
            }
            try { onComplete(buffer, error); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (SynchronizationContext.Current is { } context) context.Post(_ => Read(), null);
        else Read();
    }

    /// <summary>
    /// The objects of a JSON-lines file. A line torn by a kill (the last one without its newline, or one
    /// an append closed off) is skipped, so one bad write never costs the lines around it.
    /// </summary>
    public static List<System.Text.Json.JsonElement> ReadJsonLines(string path)
    {
        var result = new List<System.Text.Json.JsonElement>();
        var text = File.ReadAllText(path, Utf8);
        var end = text.LastIndexOf('\n');
        if (end < 0) return result;
        foreach (var line in text[..end].Split('\n'))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(line);
                result.Add(doc.RootElement.Clone());
            }
            catch (System.Text.Json.JsonException) { }
        }
        return result;
    }
}
