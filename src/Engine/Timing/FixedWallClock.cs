namespace BlobMerge.Engine;

/// <summary>
/// A wall clock that stands at one instant: the dates of a host that was handed no clock (tests,
/// benchmarks, tools), so what such a run stores and logs repeats from run to run.
/// </summary>
public sealed class FixedWallClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>The clock of a host set up without one.</summary>
    public static FixedWallClock Default { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    public override DateTimeOffset GetUtcNow() => now;
}
