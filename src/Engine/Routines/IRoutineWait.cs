namespace BlobMerge.Engine;

/// <summary>Something a routine can yield to wait on; checked once per frame in the routine stage.</summary>
public interface IRoutineWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    void Begin(Clock clock);

    bool IsDone(Clock clock);
}
