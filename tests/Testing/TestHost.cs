using BlobMerge.Engine;

namespace BlobMerge.Testing;

/// <summary>A host with a temporary data folder, a fixed seed and a fixed frame length.</summary>
public sealed class TestHost : IDisposable
{
    public const float FrameTime = EngineOptions.HeadlessFrameTime;

    /// <param name="seed">Seeds every random stream.</param>
    /// <param name="dataFolder">Where prefs and saves go; by default a fresh temporary folder, deleted on dispose.</param>
    /// <param name="contentRoot">A content folder of the test's own (a damaged copy, say); the shipped one by default.</param>
    public TestHost(int seed = 1, string? dataFolder = null, string? contentRoot = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        var options = new EngineOptions
        {
            DataFolder = DataFolder,
            Seed = seed,
            Headless = true,
            LogToConsole = false,
            LogListener = Record,
        };
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        Host = new EngineHost(options);
        // The machine's own locale must not pick the game's language for a test.
        Host.Device.Locale = "";
    }

    public EngineHost Host { get; }
    public string DataFolder { get; }
    bool OwnsFolder { get; }
    readonly List<LogMessage> _messages = new();

    /// <summary>
    /// What the host logged so far, as a copy: the log is also written from other threads (a worker, the
    /// finalizer's unobserved-task report), so a test never reads the list while it grows.
    /// </summary>
    public List<LogMessage> Messages
    {
        get
        {
            lock (_messages) return _messages.ToList();
        }
    }

    void Record(LogMessage message)
    {
        lock (_messages) _messages.Add(message);
    }

    public void Step(int frames = 1, float dt = FrameTime)
    {
        for (var i = 0; i < frames; i++) Host.Step(dt);
    }

    public IEnumerable<LogMessage> Exceptions => Messages.Where(m => m.Type == LogType.Exception);

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsFolder)
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
    }
}
