using System.Runtime.ExceptionServices;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;

namespace BlobMerge.App;

/// <summary>
/// What a run does before its host, in this order: check the content folder, lock the data folder (before
/// anything writes there), open the log with its first line (the build, the seed, the data folder) and,
/// for a window, read where the player left it. A windowed run does it on a thread of its own while the
/// window, which takes far longer, opens hidden on the main thread.
/// </summary>
public sealed class StartupWork
{
    // Checking a folder, locking a file, opening the log; a minute means the file system hangs.
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    readonly EngineOptions _options;
    readonly Thread? _thread;
    ExceptionDispatchInfo? _failure;

    StartupWork(EngineOptions options, bool onThread)
    {
        _options = options;
        if (onThread) _thread = new Thread(RunCaught) { Name = "start-up", IsBackground = true };
    }

    /// <summary>Does the work now, on this thread.</summary>
    public static StartupWork Run(EngineOptions options)
    {
        var work = new StartupWork(options, onThread: false);
        work.Work();
        return work;
    }

    /// <summary>Starts the work on a thread of its own; <see cref="Finish"/> waits for it.</summary>
    public static StartupWork Start(EngineOptions options)
    {
        var work = new StartupWork(options, onThread: true);
        work._thread!.Start();
        return work;
    }

    /// <summary>The exit code when the run cannot go on (the message is on stderr), else 0.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The data folder's lock, held for the whole run; null when the run cannot go on.</summary>
    public DataFolderLock? FolderLock { get; private set; }

    /// <summary>The open log; null when the run cannot go on.</summary>
    public Logger? Log { get; private set; }

    /// <summary>Where the player left the window, when the options restore it and it was stored.</summary>
    public WindowPlacement? Placement { get; private set; }

    /// <summary>Waits for the work (a minute at most) and throws what it threw.</summary>
    public StartupWork Finish()
    {
        if (_thread is not null && !_thread.Join(Patience)) throw new TimeoutException($"The start-up did not finish within {Patience.TotalSeconds:0} s.");
        _failure?.Throw();
        return this;
    }

    void RunCaught()
    {
        try { Work(); }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
    }

    void Work()
    {
        if (ContentFolder.Problem(_options.ContentRoot) is { } contentProblem)
        {
            Fail(1, contentProblem);
            return;
        }
        FolderLock = DataFolderLock.TryAcquire(_options.DataFolder, out var folderProblem);
        if (FolderLock is null)
        {
            Fail(2, folderProblem);
            return;
        }
        Log = EngineHost.OpenLog(_options);
        Log.Info($"{BuildInfo.Describe} seed={_options.Seed} data={_options.DataFolder}");
        if (FolderLock.Notice is { } notice) Log.Warning(notice);
        if (!_options.Headless && _options.RestoreWindowPlacement) Placement = WindowPlacement.Peek(_options.DataFolder);
    }

    void Fail(int code, string problem)
    {
        Console.Error.WriteLine($"BlobMerge: {problem}");
        ExitCode = code;
    }
}
