using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// Writes files one at a time in the order asked and reports each outcome through its callback; reads
/// whole files. The awaited file operations resume on the frame loop's context, so callbacks run on
/// the main thread. Errors reach the caller only through the callback; a callback that throws is logged
/// and the queue goes on.
/// </summary>
public sealed class FileWriter
{
    sealed record Item(string path, byte[] bytes, Action<Exception?>? onComplete);

    readonly Queue<Item> _queue = new();

    public int Pending => _queue.Count;

    public void SaveAsync(string path, string text, Action<Exception?>? onComplete) =>
        SaveAsync(path, new System.Text.UTF8Encoding(false).GetBytes(text ?? ""), onComplete);

    public void SaveAsync(string path, byte[] bytes, Action<Exception?>? onComplete)
    {
        _queue.Enqueue(new Item(path, bytes, onComplete));
        if (_queue.Count == 1) _ = ProcessAsync();
    }

    async Task ProcessAsync()
    {
        while (_queue.Count > 0)
        {
            var item = _queue.Peek();
            Exception? error = null;
            try
            {
                await using var fs = new FileStream(item.path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true);
                await fs.WriteAsync(item.bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e;
            }
            Complete(() => item.onComplete?.Invoke(error));
            _queue.Dequeue();
        }
    }

    /// <summary>Reads a whole file; the callback gets the bytes (none on failure) and the error.</summary>
    public static async void LoadBinaryAsync(string path, Action<byte[]?, Exception?> onComplete)
    {
        byte[]? buffer = null;
        Exception? error = null;
        try
        {
            await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            buffer = new byte[fs.Length];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = await fs.ReadAsync(buffer.AsMemory(read));
                if (n == 0) throw new EndOfStreamException($"'{path}' ended after {read} of {buffer.Length} bytes.");
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e;
            buffer = null;
        }
        Complete(() => onComplete(buffer, error));
    }

    static void Complete(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
