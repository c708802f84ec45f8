/*
 * Checks that a data folder can be held by one owner at a time and that a refusal explains itself.
 * TryAcquire returns a disposable holder, or null with a problem text naming the folder, and
 * disposing the holder frees the folder. A unique temporary path per test instance keeps runs
 * apart.
 */
namespace BlobMerge.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-lock", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path may be a folder, a file or absent, depending on the test. If absent,
        // Directory.Delete throws DirectoryNotFoundException, which is an IOException and is
        // ignored.
        try
        {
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

        Assert.Null(DataFolderLock.TryAcquire(_folder, out problem));
        Assert.Contains("already running", problem);
        Assert.Contains(_folder, problem);

        first.Dispose();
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
            Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
            File.WriteAllText(_folder, "not a folder");
            folder = _folder;
        }
        else folder = "/proc/blobmerge-cannot-be-here";

        Assert.Null(DataFolderLock.TryAcquire(folder, out var problem));
        Assert.Contains(folder, problem);
        Assert.Contains(what == "a file" ? "is a file" : "cannot be written", problem);
    }
}
