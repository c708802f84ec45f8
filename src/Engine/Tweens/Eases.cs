/*
 * Maps linear progress to eased progress without state: Evaluate picks the curve, and each runs
 * from 0 at 0 to 1 at 1, give or take rounding.
 */
namespace BlobMerge.Engine;

public static class Eases
{
    const float BackC1 = 1.70158f;
    /// <summary>
    /// One more than BackC1, so InBack ends at BackC3 - BackC1 = 1.
    /// </summary>
    const float BackC3 = BackC1 + 1f;
    const float BounceN1 = 7.5625f;
    const float BounceD1 = 2.75f;

    /// <summary>The eased progress for a linear progress <paramref name="t"/> in [0, 1]; back eases leave [0, 1] on the way.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - Cube(1f - t),
        Ease.InBack => BackC3 * t * t * t - BackC1 * t * t,
        Ease.OutBack => 1f + BackC3 * Cube(t - 1f) + BackC1 * (t - 1f) * (t - 1f),
        Ease.OutBounce => OutBounce(t),
        _ => t,
    };

    static float Cube(float x) => x * x * x;

    static float OutBounce(float t)
    {
        if (t < 1f / BounceD1) return BounceN1 * t * t;
        if (t < 2f / BounceD1)
        {
            // Measures t from the arc's low point: 0.75 there, and 0.25 + 0.75 = 1 at both edges,
            // 0.5 / 2.75 away, so the arcs join.
            t -= 1.5f / BounceD1;
            return BounceN1 * t * t + 0.75f;
        }
        if (t < 2.5f / BounceD1)
        {
            t -= 2.25f / BounceD1;
            return BounceN1 * t * t + 0.9375f;
        }
        t -= 2.625f / BounceD1;
        return BounceN1 * t * t + 0.984375f;
    }
}
