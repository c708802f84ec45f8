using BlobMerge.Testing;

namespace BlobMerge.Game.Tests;

public sealed class FuzzTests
{
    /// <summary>A few dozen cases of the fuzzer at a fixed seed; the bench runs the 10,000.</summary>
    [Fact]
    public void Damaged_content_prefs_and_records_never_crash_hang_pass_silently_or_stop_play()
    {
        using var fuzzer = new Fuzzer(seed: 20261224);

        var totals = fuzzer.Run(cases: 40, caseLimit: TimeSpan.FromSeconds(30));

        Assert.Equal(40, totals.Cases);
        Assert.True(totals.Failures.Count == 0, string.Join("\n", totals.Failures));
        Assert.Equal((0, 0, 0, 0), (totals.Crashes, totals.Hangs, totals.Silent, totals.Stops));
    }
}
