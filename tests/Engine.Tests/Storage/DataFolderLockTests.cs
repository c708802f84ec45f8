/*
 * Checks the lock that lets one holder at a time use a data folder. TryAcquire returns a
 * disposable holder, or null with the cause in its out text, so the tests read both. They cover a
 * second holder, a folder that cannot be used, odd entries at the lock file's name, and a disk
 * that refuses the first write. The libc imports create what .NET has no call for here: pipes, and
 * a memory file that cannot grow.
 */
using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-lock", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // One test puts a plain file at the folder's path, and Directory.Delete would fail on
            // that and leave it behind.
            if (File.Exists(_folder)) File.Delete(_folder);
            else Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_afterwards()
    {
        var first = DataFolderLock.TryAcquire(_folder, out var problem);
        Assert.NotNull(first);
        Assert.Equal("", problem);

        // The second try comes from the same process, so the lock must also hold between two
        // callers inside one program.
        Assert.Null(DataFolderLock.TryAcquire(_folder, out problem));
        Assert.Contains("already running", problem);
        Assert.Contains(_folder, problem);

        first.Dispose();
        // Disposing the first holder is enough to free the folder; nothing has to be deleted by
        // hand.
        using var again = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a folder that cannot be created")]
    public void An_unusable_folder_is_refused_with_its_cause(string what)
    {
        string folder;
        if (what == "a file")
        {
            // The parent folder must exist before a file can be written at the folder's own path.
            Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
            File.WriteAllText(_folder, "not a folder");
            folder = _folder;
        }
        else folder = "/proc/blobmerge-cannot-be-here";

        Assert.Null(DataFolderLock.TryAcquire(folder, out var problem));
        Assert.Contains(folder, problem);
        Assert.Contains(what == "a file" ? "is a file" : "cannot be written", problem);
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, uint mode);

    [Theory]
    [InlineData("a link to a file outside")]
    [InlineData("a pipe")]
    [InlineData("a folder")]
    [InlineData("a dangling link")]
    public void An_odd_lock_entry_is_set_aside_never_followed_and_the_lock_taken(string what)
    {
        Directory.CreateDirectory(_folder);
        var lockPath = Path.Combine(_folder, DataFolderLock.FileName);
        // Lies beside the data folder, not in it, so Dispose does not remove it and the finally
        // block has to.
        var outside = _folder + "-outside.txt";
        File.WriteAllText(outside, "the player's own file");
        try
        {
            switch (what)
            {
                case "a link to a file outside": File.CreateSymbolicLink(lockPath, outside); break;
                case "a pipe": Assert.Equal(0, MakeFifo(lockPath, 0x1B6)); break;
                // The inner folder makes the entry non-empty, so it has to be moved away rather
                // than simply removed.
                case "a folder": Directory.CreateDirectory(Path.Combine(lockPath, "inner")); break;
                // The target does not exist, so a lock that followed the link would create a file
                // at that other place.
                default: File.CreateSymbolicLink(lockPath, lockPath + ".gone"); break;
            }

            using var held = DataFolderLock.TryAcquire(_folder, out var problem);

            // The refusal text is the assertion message, so a failure tells why the lock was not
            // granted.
            Assert.True(held is not null, problem);
            // Had the link been followed, opening or writing the lock would have changed this
            // text.
            Assert.Equal("the player's own file", File.ReadAllText(outside));
            Assert.Equal(FileKind.Regular, SafeFile.ProbeEntry(lockPath));
            Assert.NotEqual(FileKind.Missing, SafeFile.ProbeEntry(lockPath + ".damaged"));
            // Success with a side effect: the lock is held, and Notice names the path that was set
            // aside.
            Assert.Contains(lockPath, held.Notice);
            // The replacement must be a working lock, not just a regular file, so a second try is
            // refused as usual.
            Assert.Null(DataFolderLock.TryAcquire(_folder, out problem));
            Assert.Contains("already running", problem);
        }
        finally { File.Delete(outside); }
    }

    [DllImport("libc", EntryPoint = "memfd_create", SetLastError = true)]
    static extern int MemoryFile(string name, uint flags);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    static extern int Fcntl(int fd, int command, int argument);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    [Fact]
    public void A_disk_that_refuses_the_first_write_is_a_refusal_not_a_crash()
    {
        // A file that may be created and truncated but never grow: as a full disk once the lock file exists.
        const uint AllowSealing = 2;
        const int AddSeals = 1033, SealGrow = 4;
        // The memory file has length 0 and no name in any folder; it exists while a descriptor to
        // it stays open.
        var fd = MemoryFile("full-disk", AllowSealing);
        Assert.True(fd >= 0);
        try
        {
            // Once growth is sealed, a write past the current length of 0 fails, while opening and
            // truncating still work.
            Assert.Equal(0, Fcntl(fd, AddSeals, SealGrow));

            // The last argument swaps the lock file's path for the descriptor's entry under /proc,
            // so the lock opens the sealed file instead of one in the folder.
            var held = DataFolderLock.TryAcquire(_folder, out var problem, _ => $"/proc/self/fd/{fd}");

            Assert.Null(held);
            Assert.Contains("cannot be written", problem);
            // The message must name the data folder the user knows, although the write failed on
            // another path.
            Assert.Contains(_folder, problem);
        }
        finally { Close(fd); }
    }
}
