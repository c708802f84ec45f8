/*
 * Begin stores an end time on the unscaled clock, and IsDone compares against it less a tiny
 * tolerance.
 */
namespace BlobMerge.Engine;

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IRoutineWait
{
    double _until;
    public float Seconds { get; } = seconds;
    public void Begin(Clock clock) => _until = clock.UnscaledTime + Seconds;
    public bool IsDone(Clock clock) => clock.UnscaledTime >= _until - WaitForSeconds.Epsilon;
}
