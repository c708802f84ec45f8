using System.Runtime.InteropServices;
using System.Text;

namespace BlobMerge.Engine;

/// <summary>
/// File system calls that stored data needs and .NET does not offer: what a path really is (following
/// links) without opening it, a read that stops at a size limit, and an fsync of a folder so that a
/// rename survives a power cut.
/// </summary>
public static class SafeFile
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const uint StatxSize = 0x200;
    const int ModeOffset = 28;
    const int SizeOffset = 40;
    const int AtSymlinkNoFollow = 0x100;
    const int ORdOnly = 0, OWrOnly = 1, ONoCtty = 0x100, ONonBlock = 0x800, ODirectory = 0x10000, OCloExec = 0x80000;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    static extern int Rename(string from, string to);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>
    /// What lies at a path, links followed. Opening a FIFO for reading blocks until a writer comes, so
    /// the kind must be known before anything opens it.
    /// </summary>
    public static FileKind Probe(string path, out long size) => Probe(path, out size, followLinks: true);

    /// <summary>
    /// What the entry itself is: a link answers <see cref="FileKind.Link"/>, whether it leads anywhere or not
    /// (a dangling link or a loop is Missing to <see cref="Probe(string, out long)"/>, yet still takes the name).
    /// </summary>
    public static FileKind ProbeEntry(string path) => Probe(path, out _, followLinks: false);

    static FileKind Probe(string path, out long size, bool followLinks)
    {
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0) return FileKind.Missing;
                size = (long)BitConverter.ToUInt64(buffer, SizeOffset);
                return (BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library: fall back to what .NET can tell, the bounded read still holds.
            }
        }
        if (!followLinks && IsLink(path)) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        size = new FileInfo(path).Length;
        return FileKind.Regular;
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="limit"/> bytes. Answers null with a reason
    /// for anything else; throws what opening or reading throws (permissions, I/O errors).
    /// </summary>
    public static byte[]? ReadRegular(string path, long limit, out string problem)
    {
        problem = "";
        switch (Probe(path, out var size))
        {
            case FileKind.Missing:
                problem = "does not exist";
                return null;
            case FileKind.Directory:
                problem = "is a folder, not a file";
                return null;
            case FileKind.Special:
                problem = "is not a regular file (a pipe, device or socket)";
                return null;
        }
        if (size > limit)
        {
            problem = $"is {size} bytes, more than the limit of {limit}";
            return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // The file may grow between the probe and the read: never read past the limit.
        var bytes = new byte[Math.Min(limit + 1, Math.Max(size, 0) + 1)];
        var total = 0;
        while (total < bytes.Length)
        {
            var read = stream.Read(bytes, total, bytes.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > limit || (total == bytes.Length && stream.ReadByte() >= 0))
        {
            problem = $"grew past the limit of {limit} bytes while it was read";
            return null;
        }
        return bytes.AsSpan(0, total).ToArray();
    }

    /// <summary>UTF-8 text or null: stored text with invalid bytes is damage, not something to guess at.</summary>
    public static string? DecodeUtf8(byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>Makes the renames inside a folder durable. Best effort: a platform without it keeps going.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = Open(folder, ORdOnly | ODirectory | OCloExec);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>
    /// Opens a pipe or device for writing without waiting for a reader: a pipe nobody reads throws at once
    /// instead of stopping the game. Writes that would block fail as well.
    /// </summary>
    public static FileStream OpenSpecialForWrite(string path)
    {
        var fd = Open(path, OWrOnly | ONonBlock | ONoCtty | OCloExec);
        if (fd < 0) throw new IOException($"'{path}' cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})", Marshal.GetLastPInvokeError());
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// Moves whatever lies at a path (file, link, pipe or folder) to another name, replacing it. A link is
    /// moved itself, never what it leads to.
    /// </summary>
    public static void MoveAside(string path, string target)
    {
        if (ProbeEntry(target) == FileKind.Directory) Directory.Delete(target, recursive: true);
        if (ProbeEntry(path) == FileKind.Directory) Directory.Move(path, target);
        else if (OperatingSystem.IsLinux()) RenameEntry(path, target);
        else File.Move(path, target, overwrite: true);
    }

    // rename(2) takes the entry as it is; File.Move first looks through links and refuses a dangling one or a loop.
    static void RenameEntry(string path, string target)
    {
        try
        {
            if (Rename(path, target) == 0) return;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            File.Move(path, target, overwrite: true);
            return;
        }
        throw new IOException($"'{path}' cannot be moved to '{target}' ({Marshal.GetLastPInvokeErrorMessage()})", Marshal.GetLastPInvokeError());
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
