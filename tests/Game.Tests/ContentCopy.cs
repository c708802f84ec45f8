/*
 * Copies the content folder file by file into a temporary folder, lets a test read and overwrite
 * files by relative path, and deletes the folder on Dispose.
 */
using BlobMerge.Engine;

namespace BlobMerge.Game.Tests;

/// <summary>A temporary copy of the shipped content folder that a test may damage.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        // The fresh GUID keeps copies apart, and File.Copy would throw on an existing file.
        Root = Path.Combine(Path.GetTempPath(), "blobmerge-content", Guid.NewGuid().ToString("N"));
        var source = ResourceStore.LocateContentRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            // File.Copy does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

    public void Dispose()
    {
        // Best effort: a file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
