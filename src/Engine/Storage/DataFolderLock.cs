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
    /// <param name="folder">The data folder.</param>
    /// <param name="problem">Why the lock was not taken.</param>
    /// <param name="openAt">The file opened for the lock path; tests point it at a device that refuses writes.</param>
    public static DataFolderLock? TryAcquire(string folder, out string problem, Func<string, string>? openAt = null)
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
            var path = Path.Combine(folder, FileName);
            var notice = SetAsideOddEntry(path);
            // Unbuffered: a write that fails leaves nothing behind for Dispose to fail on again.
            stream = new FileStream(openAt?.Invoke(path) ?? path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            // Proves the folder takes writes before any progress depends on it.
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(id);
            stream.SetLength(id.Length);
            stream.Flush(flushToDisk: true);
            return new DataFolderLock(stream) { Notice = notice };
        }
        catch (IOException e) when (stream is null && LockHeldCodes.Contains(e.HResult))
        {
            problem = $"the game is already running with the data folder '{folder}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"the data folder '{folder}' cannot be written: {e.Message}";
        }
        try { stream?.Dispose(); }
        catch (IOException) { }
        return null;
    }

    /// <summary>What was set aside to take the lock, for the log once it is open; null when nothing was.</summary>
    public string? Notice { get; private init; }

    /// <summary>
    /// The lock file holds nothing but a process id: a link is never followed (it would truncate the file it
    /// leads to), and a pipe or folder cannot hold the lock. Either is moved aside for a fresh file.
    /// </summary>
    static string? SetAsideOddEntry(string path)
    {
        var kind = SafeFile.ProbeEntry(path);
        if (kind is FileKind.Missing or FileKind.Regular) return null;
        var aside = path + ".damaged";
        SafeFile.MoveAside(path, aside);
        var what = kind switch { FileKind.Directory => "a folder", FileKind.Link => "a link", _ => "a pipe, device or socket" };
        return $"The lock file '{path}' was {what}; it was kept as '{aside}' and a new lock file made.";
    }

    public void Dispose() => _stream.Dispose();
}
