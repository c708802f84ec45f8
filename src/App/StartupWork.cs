using System.Runtime.ExceptionServices;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using Sorvelle;

namespace BlobMerge.App;

/// <summary>
/// What a run does before its host, in this order: read the options (the help and the version stop here),
/// check the files they name, check the content folder, lock the data folder (before anything writes
/// there), open the log with its first line (the build, the seed, the data folder) and, for a window,
/// read where the player left it. A run that may open a window does this on a thread of its own while the
/// window, which takes far longer, opens hidden on the main thread.
/// </summary>
public sealed class StartupWork
{
    // Reading options, checking folders, locking a file, opening the log; a minute means the file system hangs.
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    readonly string[] _args;
    readonly Thread? _thread;
    ExceptionDispatchInfo? _failure;

    StartupWork(string[] args, bool onThread)
    {
        _args = args;
        if (onThread) _thread = new Thread(RunCaught) { Name = "start-up", IsBackground = true };
    }

    /// <summary>
    /// False when the arguments surely ask for no window (headless, a replay, the help, the version), read
    /// without parsing them; true leaves it to the parsed options.
    /// </summary>
    public static bool MayOpenWindow(string[] args)
    {
        foreach (var a in args)
            if (a is "--headless" or "--replay" or "--help" or "-h" or "--version" || a.StartsWith("--replay=", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Does the work now, on this thread.</summary>
    public static StartupWork Run(string[] args)
    {
        var work = new StartupWork(args, onThread: false);
        work.Work();
        return work;
    }

    /// <summary>Starts the work on a thread of its own; <see cref="Finish"/> waits for it.</summary>
    public static StartupWork Start(string[] args)
    {
        var work = new StartupWork(args, onThread: true);
        work._thread!.Start();
        return work;
    }

    /// <summary>The exit code when the run stops here (its message is printed), else 0.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The options, as a replay's recording sets them; null when the run stops here.</summary>
    public AppOptions? Options { get; private set; }

    public InputRecording? Recording { get; private set; }

    /// <summary>The host's options, its log among them; null when the run stops here.</summary>
    public EngineOptions? Engine { get; private set; }

    /// <summary>The data folder's lock, held for the whole run.</summary>
    public DataFolderLock? FolderLock { get; private set; }

    /// <summary>Where the player left the window, when the run restores it and it was stored.</summary>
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
        if (Read() is not { } options || Checked(options) is not { } engine) return;
        if (ContentFolder.Problem(engine.ContentRoot) is { } contentProblem)
        {
            Stop(1, contentProblem);
            return;
        }
        FolderLock = DataFolderLock.TryAcquire(engine.DataFolder, out var folderProblem);
        if (FolderLock is null)
        {
            Stop(2, folderProblem);
            return;
        }
        var log = EngineHost.OpenLog(engine);
        log.Info($"{BuildInfo.Describe} seed={engine.Seed} data={engine.DataFolder}");
        if (FolderLock.Notice is { } notice) log.Warning(notice);
        if (!engine.Headless && engine.RestoreWindowPlacement) Placement = WindowPlacement.Peek(engine.DataFolder);
        engine.Log = log;
        Engine = engine;
    }

    /// <summary>The parsed options; null, with the help, the version or the problem printed, when the run stops.</summary>
    AppOptions? Read()
    {
        AppOptions options;
        try { options = CommandLine.Parse(_args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"BlobMerge: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            ExitCode = 2;
            return null;
        }
        if (options.ShowHelp || options.ShowVersion)
        {
            Console.WriteLine(options.ShowHelp ? CommandLine.Usage : BuildInfo.Describe);
            return null;
        }
        return options;
    }

    /// <summary>The host's options once the files the options name are checked; null, with the problem printed, when one cannot be used.</summary>
    EngineOptions? Checked(AppOptions options)
    {
        if ((OutputProblem("--record", options.Record) ?? OutputProblem("--screenshot", options.Screenshot)) is { } outputProblem)
            return Stop(2, outputProblem);
        if (options.PlayLevel is { } playLevel && PlayerLevels.Read(playLevel).problem is { } levelProblem)
            return Stop(2, $"--play-level: {levelProblem}");
        try { options = InputSession.Prepare(options, out var recording); Recording = recording; }
        catch (FormatException e) { return Stop(2, e.Message); }
        Options = options;
        var engine = new EngineOptions
        {
            Headless = options.Headless,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            RestoreWindowPlacement = !options.SizeGiven,
            Seed = options.Seed ?? Environment.TickCount,
            WallClock = TimeProvider.System,
        };
        if (options.DataDir is not null) engine.DataFolder = options.DataDir;
        else if (EngineOptions.DefaultDataFolder(out var noFolder) is { } folder) engine.DataFolder = folder;
        else return Stop(2, noFolder);
        return engine;
    }

    static string? OutputProblem(string option, string? path) =>
        path is not null && OutputPath.Problem(path) is { } problem ? $"{option}: {problem}" : null;

    EngineOptions? Stop(int code, string problem)
    {
        Console.Error.WriteLine($"BlobMerge: {problem}");
        ExitCode = code;
        Options = null;
        return null;
    }
}
