namespace BlobMerge.Engine;

/// <summary>
/// The engine: one per running game (one per test, one per solver worker). It owns the clock, the scene
/// graph, routines, tweens, async continuations, storage, the modules and the services, and runs the
/// frame in a fixed order: input, physics steps, per-frame calls, routines, tweens, continuations,
/// late-frame calls, render, then pending destructions and a pending scene load.
/// <para>
/// The current host flows with the code that runs it (the thread and its async flow), not with the
/// process: two hosts step side by side on two threads, each reaching only its own state. At most one
/// host owns the window (<see cref="ClaimWindow"/>); every other one runs headless.
/// </para>
/// </summary>
public sealed class EngineHost : IDisposable
{
    // The flow's host, mirrored into a thread-static on every change (also when a thread switches flows), so
    // the many reads per frame cost a field read rather than an execution-context lookup.
    static readonly AsyncLocal<EngineHost?> CurrentHost = new(change => _onThisThread = change.CurrentValue);
    [ThreadStatic] static EngineHost? _onThisThread;
    static readonly Lock WindowLock = new();
    static EngineHost? _windowOwner;
    static int _live;

    readonly List<IEngineModule> _modules = new();
    EngineHost? _madeBeside; // current where this one was made; current again when this one ends
    readonly SynchronizationContext? _previousContext;
    readonly FrameSynchronizationContext _context;
    float _physicsAccumulator;
    volatile bool _stepping;
    bool _disposed;

    public EngineHost(EngineOptions options)
    {
        Options = options;
        _madeBeside = CurrentHost.Value;
        CurrentHost.Value = this;
        Clock = new Clock();
        Log = options.Log ?? OpenLog(options);
        Log.Frame = () => Clock.FrameCount;
        Random = new RandomStreams(options.Seed);
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Awaiters = new FrameAwaiters(this);
        Device = new DeviceInfo(this, options.DataFolder);
        Device.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        Resources = new ResourceStore(options.ContentRoot, Log);
        Prefs = new PreferencesStore(options.DataFolder, Log) { Durable = options.DurableSaves };

        _context = new FrameSynchronizationContext(Environment.CurrentManagedThreadId, e => Log.Exception(e, "an async continuation"));
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        Interlocked.Increment(ref _live);
    }

    /// <summary>
    /// The log a host with these options writes, open on its file: what the host makes unless it is handed
    /// one in <see cref="EngineOptions.Log"/>. Until a host takes it over, its lines are stamped frame 0.
    /// </summary>
    public static Logger OpenLog(EngineOptions options)
    {
        var log = new Logger
        {
            WriteToConsole = options.LogToConsole,
            Clock = options.WallClock,
            HomeFolder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        };
        if (options.LogListener is { } listener) log.MessageLogged += listener;
        log.OpenFile(options.DataFolder);
        return log;
    }

    /// <summary>
    /// The host of this thread and async flow. Game code reaches the engine through it (and the short
    /// static accessors). A host becomes current where it is made and wherever it steps (one stepped
    /// inside another's frame hands the frame back after); when it is disposed, the host that was current
    /// where it was made is current again.
    /// </summary>
    public static EngineHost Current => _onThisThread is { _disposed: false } host
        ? host
        : throw new InvalidOperationException("No engine host is running on this thread (make one, or enter one with MakeCurrent).");

    public static bool IsRunning => _onThisThread is { _disposed: false };

    /// <summary>The current host, or null where none runs (code that may outlive its host: a destroy call, a late callback).</summary>
    public static EngineHost? Running => _onThisThread is { _disposed: false } host ? host : null;

    /// <summary>
    /// Makes this host current for the calling flow until the scope ends, then restores the one before:
    /// for code that reaches a host from a flow that did not make it (a worker thread handed a host).
    /// </summary>
    public CurrentScope MakeCurrent()
    {
        var previous = CurrentHost.Value;
        CurrentHost.Value = this;
        return new CurrentScope(previous);
    }

    /// <summary>Restores the host that was current before <see cref="MakeCurrent"/>.</summary>
    public readonly struct CurrentScope(EngineHost? previous) : IDisposable
    {
        public void Dispose() => CurrentHost.Value = previous;
    }

    /// <summary>
    /// Marks this host as the one that owns the process's window. A process has one window and one GL
    /// context: a second owner, or a headless host, is refused with the reason.
    /// </summary>
    public void ClaimWindow()
    {
        if (Options.Headless)
            throw new InvalidOperationException("A headless host cannot open the window; make the host with Headless off.");
        lock (WindowLock)
        {
            if (_windowOwner is { _disposed: false } owner && owner != this)
                throw new InvalidOperationException(
                    $"Another host (seed {owner.Random.Seed}) owns the window; a second host in the process must run headless.");
            _windowOwner = this;
        }
    }

    /// <summary>True for the host that claimed the window.</summary>
    public bool OwnsWindow
    {
        get { lock (WindowLock) return _windowOwner == this; }
    }

    public EngineOptions Options { get; }
    public Logger Log { get; }
    public Clock Clock { get; }

    /// <summary>The wall time of every frame's work, for the frame-time readouts.</summary>
    public FrameStats FrameStats { get; } = new();
    /// <summary>The seed's random streams; pick the one that matches what the draw is for.</summary>
    public RandomStreams Random { get; }
    public SceneManager Scenes { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public FrameAwaiters Awaiters { get; }
    public DeviceInfo Device { get; }
    public ResourceStore Resources { get; }
    public PreferencesStore Prefs { get; }
    /// <summary>The host's own services and caches, one per type; see <see cref="Dispose"/> for their order at shut-down.</summary>
    public HostServices Services { get; } = new();
    public FrameSynchronizationContext MainContext => _context;

    volatile bool _quitRequested;
    volatile int _exitCode;

    /// <summary>Set when the game asks to quit; the main loop ends after the current frame.</summary>
    public bool QuitRequested => _quitRequested;

    public int ExitCode => _exitCode;

    /// <summary>Ends the main loop after the current frame; safe to call from another thread (a signal handler).</summary>
    public void Quit(int exitCode = 0)
    {
        _exitCode = exitCode;
        _quitRequested = true;
    }

    public T AddModule<T>(T module) where T : IEngineModule
    {
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : class
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    Func<float, float>? _frameTimeFilter;

    /// <summary>
    /// Sees, and may replace, each frame's real length before the frame runs: a recording of one stretch of
    /// play writes them down, its playback hands the written ones back. Setting it starts the physics steps
    /// afresh, so a stretch recorded and its playback step the same world at the same moments.
    /// </summary>
    public Func<float, float>? FrameTimeFilter
    {
        get => _frameTimeFilter;
        set
        {
            _frameTimeFilter = value;
            _physicsAccumulator = 0;
        }
    }

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Step(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The flow that steps a host runs its game: it may be another thread than the one that made it.
        // A host stepped inside another's frame (a preview, a solver on the game's thread) hands it back after.
        // A host that is merely current here (made on this flow, not stepping) does not get it back.
        var outer = CurrentHost.Value;
        CurrentHost.Value = this;
        if (_frameTimeFilter is { } filter) realDeltaTime = filter(realDeltaTime);
        _stepping = true;
        try { RunFrame(realDeltaTime); }
        finally
        {
            _stepping = false;
            if (outer is { _disposed: false, _stepping: true } && outer != this) CurrentHost.Value = outer;
        }
    }

    void RunFrame(float realDeltaTime)
    {
        FrameStats.BeginFrame();
        Clock.BeginFrame(realDeltaTime);

        for (var i = 0; i < _modules.Count; i++) Log.RunHook(_modules[i], "OnInput", static m => m.OnInput());

        Lifecycle.RunStarts();
        _physicsAccumulator += Clock.DeltaTime;
        var fixedDt = Clock.FixedDeltaTime;
        var maxSteps = Math.Max(1, (int)MathF.Ceiling(Clock.MaximumDeltaTime / fixedDt));
        for (var i = 0; i < maxSteps && _physicsAccumulator >= fixedDt - 1e-6f; i++)
        {
            _physicsAccumulator -= fixedDt;
            Lifecycle.RunFixedUpdates();
            for (var m = 0; m < _modules.Count; m++)
                Log.RunHook(_modules[m], "OnPhysicsStep", fixedDt, static (m, dt) => m.OnPhysicsStep(dt));
        }
        if (_physicsAccumulator > fixedDt) _physicsAccumulator = 0; // dropped steps: do not spiral

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeDue();
        Tweens.Advance();
        Awaiters.CompleteDue();
        _context.Pump();
        Lifecycle.RunLateUpdates();

        for (var i = 0; i < _modules.Count; i++) Log.RunHook(_modules[i], "OnRender", static m => m.OnRender());

        Lifecycle.FlushDestroyed();
        Scenes.ApplyPendingLoad();
        FrameStats.EndFrame();
    }

    /// <summary>Tells the modules a scene's objects are gone, before the next scene is built.</summary>
    internal void NotifySceneUnloaded(SceneInstance scene)
    {
        foreach (var m in _modules) Log.RunHook(m, "OnSceneUnloaded", scene, static (m, s) => m.OnSceneUnloaded(s));
    }

    /// <summary>Runs frames until the frame limit, a quit request, or <paramref name="keepRunning"/> says stop.</summary>
    public void Run(Func<float> nextDeltaTime, int? maxFrames = null, Func<bool>? keepRunning = null)
    {
        for (var frame = 0; !QuitRequested && (maxFrames is null || frame < maxFrames); frame++)
        {
            if (keepRunning is not null && !keepRunning()) break;
            Step(nextDeltaTime());
        }
    }

    void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        var failure = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        // Raised on the finalizer thread, outside every flow: with one host it is that host's fault; with
        // several (a solver beside the game, parallel tests) nobody can tell whose, so none takes the blame.
        var live = Volatile.Read(ref _live);
        if (live <= 1) Log.Exception(failure, "an unobserved task");
        else Log.Warning($"A task failed unobserved while {live} hosts run in this process, so whose it was is unknown: {failure.GetType().Name}: {failure.Message}");
        e.SetObserved();
    }

    /// <summary>
    /// Shuts the host down in this order: the modules hear <see cref="IEngineModule.OnShutdown"/> (in the
    /// order they were added), then the services are disposed, last installed first (a cache goes before
    /// the service it was built from), then the log closes, so everything before it may still log.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (var m in _modules) Log.RunHook(m, "OnShutdown", static m => m.OnShutdown());
        Services.DisposeAll(Log);
        Resources.CloseBackgroundLoads();
        _disposed = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        Interlocked.Decrement(ref _live);
        if (SynchronizationContext.Current == _context) SynchronizationContext.SetSynchronizationContext(_previousContext);
        lock (WindowLock)
            if (_windowOwner == this) _windowOwner = null;
        Log.Dispose();
        if (CurrentHost.Value == this) CurrentHost.Value = _madeBeside is { _disposed: false } before ? before : null;
        _madeBeside = null;
    }
}
