/*
 * Wins the first level with one tap and, 0.6 s after the complete effect starts playing, measures
 * its particles to show that they fill a cloud instead of a ring.
 */
using System.Numerics;

namespace BlobMerge.Game.Tests.Scenarios;

public class ConfettiTests
{
    [Fact]
    public void The_level_complete_confetti_scatters_and_tumbles()
    {
        using var g = new GameFixture();
        g.WaitUntilPlayable();
        g.Tap(g.ValidBalls.First());
        var fx = g.Manager.vc.gameViews.completeFx;
        g.StepUntil(() => fx.playing, 10f, "the level-complete effect");
        var origin = fx.Transform.Position;
        g.Seconds(0.6f);

        var particles = fx._particles.SelectMany(p => p.Particles).ToList();
        // The spread and the distinct-spin checks mean little on a handful of particles, so the
        // count is settled first.
        Assert.True(particles.Count > 100, $"{particles.Count} confetti particles");
        var distances = particles.Select(p => Vector3.Distance(p.Position, origin)).ToList();
        var mean = distances.Average();
        // This is the population standard deviation of the distances. Flakes that all flew out at
        // one speed would give nearly 0; with a mean of 2 the next check needs more than 0.6.
        var deviation = MathF.Sqrt(distances.Average(d => (d - mean) * (d - mean)));
        Assert.True(deviation > 0.3f * mean, $"confetti at {mean:0.00} ± {deviation:0.00} from the centre: a ring");
        Assert.True(particles.Select(p => p.Spin).Distinct().Count() > particles.Count / 2, "the flakes do not tumble each their own way");
        Assert.True(particles.Max(p => p.Position.Y) > origin.Y + 1f, "nothing flew up");
        Assert.True(particles.Max(p => p.Size) > 1.3f * particles.Min(p => p.Size), "every flake has the same size");
    }
}
