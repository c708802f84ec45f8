/*
 * Checks the easing functions directly at known points and at both ends, then checks through a
 * running tween that the default ease is applied when none is set.
 */
namespace BlobMerge.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// The four `OutBounce` inputs fall in the four different arcs of that curve, so each branch is
    /// hit once.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)]
    public void Ease_matches_the_standard_curve(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    /// <summary>
    /// Built from the enum, so a newly added ease is covered without editing the test.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void A_tween_without_an_ease_follows_the_default_out_quad()
    {
        using var host = new TestHost();
        var box = new Box();
        var tween = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);

        // 30 frames are half of the 1 s tween: out-quad gives 1 - 0.5² = 0.75, where linear would
        // give 0.5.
        host.Step(30);

        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        Assert.Equal(Tween.DefaultEase, tween.Ease);
        Assert.Equal(0.75f, box.Value, 3);
    }
}
