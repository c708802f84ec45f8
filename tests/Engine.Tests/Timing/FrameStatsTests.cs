/*
 * Checks the frame time percentiles against hand-computed ranks, and that a host adds one sample
 * per step. The first test feeds a bare `FrameStats`, where an empty one gives the default result;
 * the second steps a real host.
 */
namespace BlobMerge.Engine.Tests.Timing;

public class FrameStatsTests
{
    [Fact]
    public void Percentiles_are_nearest_rank_over_the_whole_run_or_the_last_frames()
    {
        var stats = new FrameStats();
        Assert.Equal(default, stats.Percentiles());
        // 1 … 100 ms in a shuffled order.
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101)) stats.Add(ms);
        Assert.Equal(new FramePercentiles(100, 50, 95, 99, 100), stats.Percentiles());

        stats.Add(500);
        var recent = stats.Percentiles(recent: 3);
        Assert.Equal(3, recent.Frames);
        Assert.Equal(500, recent.Worst);
        // With 101 samples the ranks round up: 50.5 to 51, 95.95 to 96 and 99.99 to 100.
        Assert.Equal(new FramePercentiles(101, 51, 96, 100, 500), stats.Percentiles());
        Assert.Equal("median 51.00, 95th 96.00, 99th 100.00, worst 500.00 ms over 101 frames", stats.Percentiles().Describe());
    }

    [Fact]
    public void Every_host_frame_is_timed()
    {
        using var t = new TestHost();
        var before = t.Host.FrameStats.Count;
        t.Step(5);
        Assert.Equal(before + 5, t.Host.FrameStats.Count);
        Assert.True(t.Host.FrameStats.Percentiles().Worst >= 0);
    }
}
