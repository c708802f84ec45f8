namespace BlobMerge.Engine;

/// <summary>
/// The engine: one per process run (one per test). It owns the clock, the scene graph, routines,
/// tweens, async continuations, storage and the modules, and runs the frame in a fixed order:
/// input, physics steps, per-frame calls, routines, tweens, continuations, late-frame calls, render,
/// then pending destructions and a pending scene load.
/// </summary>
public sealed class EngineHost : IDisposable
{
    static EngineHost? _current;

    readonly List<IEngineModule> _modules = new();
    readonly SynchronizationContext? _previousContext;
    readonly FrameSynchronizationContext _context;
    float _physicsAccumulator;
    bool _disposed;

    public EngineHost(EngineOptions options)
    {
        Options = options;
        _current = this;
        Clock = new Clock();
        Log = new Logger
        {
            WriteToConsole = options.LogToConsole,
            Frame = () => Clock.FrameCount,
            Clock = options.WallClock,
            HomeFolder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        };
        if (options.LogListener is { } listener) Log.MessageLogged += listener;
        Log.OpenFile(options.DataFolder);
        Random = new RandomStreams(options.Seed);
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Awaiters = new FrameAwaiters(this);
        Device = new DeviceInfo(this, options.DataFolder);
        Device.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        Resources = new ResourceStore(options.ContentRoot, Log);
        Prefs = new PreferencesStore(options.DataFolder, Log);

        _context = new FrameSynchronizationContext(Environment.CurrentManagedThreadId, e => Log.Exception(e, "an async continuation"));
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>The running host. Game code reaches the engine through it (and the short static accessors).</summary>
    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine host is running.");

    public static bool IsRunning => _current is not null;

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
        if (_frameTimeFilter is { } filter) realDeltaTime = filter(realDeltaTime);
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
        Log.Exception(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception, "an unobserved task");
        e.SetObserved();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _modules) Log.RunHook(m, "OnShutdown", static m => m.OnShutdown());
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        if (SynchronizationContext.Current == _context) SynchronizationContext.SetSynchronizationContext(_previousContext);
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
