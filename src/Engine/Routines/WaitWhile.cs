namespace BlobMerge.Engine;

/// <summary>Waits while the condition holds; checked once per frame, from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public void Begin(Clock clock) { }
    public bool IsDone(Clock clock) => !condition();
}
