namespace BlobMerge.Engine;

/// <summary>Something a routine can yield to wait on; checked once per frame in the routine stage.</summary>
public interface IRoutineWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    void Begin(Clock clock);

    bool IsDone(Clock clock);
}

/// <summary>Waits scaled seconds; pauses with time scale 0.</summary>
public sealed class WaitForSeconds(float seconds) : IRoutineWait
{
    double _until;
    public float Seconds { get; } = seconds;
    public void Begin(Clock clock) => _until = clock.Time + Seconds;
    public bool IsDone(Clock clock) => clock.Time >= _until - Epsilon;
    internal const double Epsilon = 1e-6;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IRoutineWait
{
    double _until;
    public float Seconds { get; } = seconds;
    public void Begin(Clock clock) => _until = clock.UnscaledTime + Seconds;
    public bool IsDone(Clock clock) => clock.UnscaledTime >= _until - WaitForSeconds.Epsilon;
}

/// <summary>Waits until the condition holds; checked once per frame, from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public void Begin(Clock clock) { }
    public bool IsDone(Clock clock) => condition();
}

/// <summary>Waits while the condition holds; checked once per frame, from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public void Begin(Clock clock) { }
    public bool IsDone(Clock clock) => !condition();
}
