namespace BlobMerge.Engine;

/// <summary>Waits scaled seconds; pauses with time scale 0.</summary>
public sealed class WaitForSeconds(float seconds) : IRoutineWait
{
    double _until;
    public float Seconds { get; } = seconds;
    public void Begin(Clock clock) => _until = clock.Time + Seconds;
    public bool IsDone(Clock clock) => clock.Time >= _until - Epsilon;
    internal const double Epsilon = 1e-6;
}
