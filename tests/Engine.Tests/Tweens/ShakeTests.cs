/*
 * Checks that a scale shake stays in bounds, fades out and depends only on the host's seed.
 * `ShakeScales` runs one whole shake on its own host and returns the scale after each frame for
 * the tests to examine.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Tweens;

public class ShakeTests
{
    static List<Vector3> ShakeScales(int seed)
    {
        using var host = new TestHost(seed);
        var icon = new GameObject("icon").Transform;
        icon.ShakeScale(2f, strength: 0.02f, vibrato: 5, randomness: 90, fadeOut: true);
        var scales = new List<Vector3>();
        // 120 frames cover the full 2 s, so the last sample is the finished shake.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            scales.Add(icon.LocalScale);
        }
        return scales;
    }

    [Fact]
    public void Scale_shake_stays_within_its_strength_fades_and_returns_to_the_start()
    {
        var scales = ShakeScales(seed: 7);

        Assert.Equal(Vector3.One, scales[^1]);
        Assert.All(scales, s => Assert.InRange((s - Vector3.One).Length(), 0f, 0.02f + 1e-5f));
        Assert.Contains(scales.Take(30), s => (s - Vector3.One).Length() > 0.01f);
        // The last 20 frames must stay within a quarter of the full strength.
        Assert.All(scales.Skip(100), s => Assert.InRange((s - Vector3.One).Length(), 0f, 0.005f));
    }

    [Fact]
    public void Scale_shake_repeats_with_the_same_seed()
    {
        Assert.Equal(ShakeScales(seed: 3), ShakeScales(seed: 3));
        Assert.NotEqual(ShakeScales(seed: 3), ShakeScales(seed: 4));
    }
}
