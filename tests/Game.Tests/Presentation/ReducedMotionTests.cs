using BlobMerge.Game.Tests.Scenarios;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public sealed class ReducedMotionTests
{
    /// <summary>Two 1s that win a target-2 level with one tap: a merge burst, then the complete sequence.</summary>
    static (float burstSpeed, bool confetti, double completedAt) WinOnePair(bool reducedMotion)
    {
        using var g = new GameFixture(board: Boards.Designed(2, Boards.Row(2, 1)), prepare: _ => AccessibilitySettings.SetReducedMotion(reducedMotion));
        g.WaitUntilPlayable();
        g.Tap(g.ValidBalls.First());
        g.Step();
        g.StepUntil(() => g.Manager.state == IGameRule.State.Complete, what: "the win");
        var completedAt = g.Host.Clock.Time;
        var burst = g.Manager.vc.gameViews.mergeEffect.mainParticleSystem.StartSpeed;
        g.StepUntil(() => g.Manager.vc.uiViews.levelCompleteView.GameObject.ActiveSelf, what: "the complete panel");
        g.Step();
        var confetti = g.Manager.vc.gameViews.completeFx._particles.Any(p => p.ParticleCount > 0);
        return (burst, confetti, completedAt);
    }

    [Fact]
    public void Reduced_motion_keeps_bursts_at_the_bubble_and_drops_the_confetti_but_not_the_timing()
    {
        var normal = WinOnePair(reducedMotion: false);
        var reduced = WinOnePair(reducedMotion: true);
        Assert.True(normal.confetti);
        Assert.False(reduced.confetti);
        Assert.Equal(normal.burstSpeed * Ternwick.ParticleSystemMaterialController.ReducedMotionSpeed, reduced.burstSpeed, 3);
        // The merge and the win test wait for nothing of the effects: the level completes on the same frame.
        Assert.Equal(normal.completedAt, reduced.completedAt);
    }
}
