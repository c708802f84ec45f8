using System.Globalization;

namespace BlobMerge.Engine;

/// <summary>
/// Sole use of a data folder for one running copy of the game, taken before anything is written there.
/// A second copy on the same folder would write its older progress over the first one's and interleave
/// one log. The lock is the operating system's exclusive lock on blobmerge.lock, released when the
/// process ends in any way; the file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "blobmerge.lock";

    // EWOULDBLOCK on Linux and on the BSDs.
    static readonly int[] LockHeldCodes = [11, 35];

    readonly FileStream _stream;

    DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The lock on a usable folder (created when missing), or null with a message naming the cause: the
    /// path is a file, the folder cannot be created or written, or another copy of the game holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem)
    {
        problem = "";
        var kind = SafeFile.Probe(folder, out _);
        if (kind is FileKind.Regular or FileKind.Special)
        {
            problem = $"the data folder '{folder}' is a file, not a folder";
            return null;
        }
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Proves the folder takes writes before any progress depends on it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush(flushToDisk: true);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (stream is null && LockHeldCodes.Contains(e.HResult))
        {
            problem = $"the game is already running with the data folder '{folder}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{folder}' cannot be written: {e.Message}";
        }
        stream?.Dispose();
        return null;
    }

    public void Dispose() => _stream.Dispose();
}
