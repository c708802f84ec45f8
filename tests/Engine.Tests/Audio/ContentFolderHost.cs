/*
 * Wraps an EngineHost around a content folder that starts empty; WriteContent fills it, and
 * Dispose shuts down the host and deletes the whole temporary tree.
 */
namespace BlobMerge.Engine.Tests.Audio;

/// <summary>A headless host whose content folder is a fresh temporary folder the test fills.</summary>
sealed class ContentFolderHost : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));

    public ContentFolderHost()
    {
        ContentRoot = Path.Combine(_root, "content");
        Directory.CreateDirectory(ContentRoot);
        Host = new EngineHost(new EngineOptions
        {
            DataFolder = Path.Combine(_root, "data"),
            ContentRoot = ContentRoot,
            Seed = 1,
            Headless = true,
            LogToConsole = false,
        });
        // Subscribed after construction, so messages logged while the host is being built are not
        // collected.
        Host.Log.MessageLogged += Messages.Add;
    }

    public EngineHost Host { get; }
    public string ContentRoot { get; }
    public List<LogMessage> Messages { get; } = new();

    public void WriteContent(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        // The host goes first, as files it still held open could keep the folder from being
        // deleted.
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
