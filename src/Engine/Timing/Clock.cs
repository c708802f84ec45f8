namespace BlobMerge.Engine;

/// <summary>
/// The frame clock. Scaled time stops at time scale 0 and while any pause reason is held; unscaled time
/// always runs. Pauses are kept apart from the time scale, so code that saves and restores the scale
/// (a dialog that freezes time) and code that pauses never undo each other.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest scaled frame; longer frames (a stall, a debugger break) are clamped to it.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    float _timeScale = 1f;
    readonly HashSet<string> _pauseReasons = new(StringComparer.Ordinal);

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Real seconds since the host started, whatever the frame lengths were.</summary>
    public double RealtimeSinceStartup => _sinceStart.Elapsed.TotalSeconds;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>True while any reason holds scaled time still.</summary>
    public bool IsPaused => _pauseReasons.Count > 0;

    /// <summary>
    /// Whether this frame is held: the pause as it stood when the frame began. A pause asked for during a
    /// frame takes effect from the next one, so every frame is either wholly played or wholly held.
    /// </summary>
    public bool FrameHeld { get; private set; }

    public IReadOnlyCollection<string> PauseReasons => _pauseReasons;

    /// <summary>Holds scaled time still for <paramref name="reason"/>; answers false when that reason already held it.</summary>
    public bool Pause(string reason) => _pauseReasons.Add(reason);

    /// <summary>Lets go of one reason; time runs again once no reason is left.</summary>
    public bool Resume(string reason) => _pauseReasons.Remove(reason);

    public bool IsPausedFor(string reason) => _pauseReasons.Contains(reason);

    readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameHeld = IsPaused;
        DeltaTime = FrameHeld ? 0f : MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        UnscaledTime += realDelta;
    }
}
