using BlobMerge.Bench;

namespace BlobMerge.Game.Tests;

public sealed class FuzzTests
{
    /// <summary>A few seconds of the fuzzer at a fixed seed; the bench runs the 10,000 cases.</summary>
    [Fact]
    public void Damaged_content_prefs_and_records_never_crash_hang_or_pass_silently()
    {
        using var fuzzer = new Fuzzer(seed: 20261224);

        var totals = fuzzer.Run(cases: 150, caseLimit: TimeSpan.FromSeconds(20), budget: TimeSpan.FromSeconds(4));

        Assert.True(totals.Cases >= 20, $"only {totals.Cases} cases ran");
        Assert.True(totals.Failures.Count == 0, string.Join("\n", totals.Failures));
        Assert.Equal((0, 0, 0), (totals.Crashes, totals.Hangs, totals.Silent));
    }
}
