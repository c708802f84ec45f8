using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class RandomStreamTests
{
    /// <summary>
    /// One run of a spawning board: the bot's taps, then the board as codes, values and positions. With
    /// effects on, merge bursts play and a looping spray and a shake draw from the cosmetic stream every
    /// frame; with effects off the effect root is hidden, so nothing cosmetic draws at all.
    /// </summary>
    static List<string> Play(bool effects, int seed, bool reducedMotion = false)
    {
        using var g = new GameFixture(seed: seed, board: Boards.CodeNumber(moves: 30, ballAmount: 24, goals: [(0, 200)]),
            prepare: _ => AccessibilitySettings.SetReducedMotion(reducedMotion));
        var fxRoot = g.Manager.vc.gameViews.fxRoot!;
        if (effects)
        {
            var spray = new GameObject("Spray").AddComponent<ParticleSystem>();
            spray.Looping = true;
            spray.RateOverTime = 300;
            spray.Play();
            var shaken = new GameObject("Shaken").Transform;
            shaken.ShakeScale(60f, vibrato: 30);
        }
        else fxRoot.SetActive(false);

        g.WaitUntilPlayable();
        var level = (CodeNumberLevel)g.Level;
        for (var tap = 0; tap < 4; tap++)
        {
            g.StepUntil(() => !level.merging && !level.HasAnyMovingBalls(), what: "a still board");
            var target = AutoPlayer.ChooseTap(level);
            Assert.NotNull(target);
            g.Tap(target);
            g.Step();
            g.StepUntil(() => !level.merging, what: "the merge to end");
        }
        g.Seconds(1);
        if (effects) // the effects did draw: the cosmetic stream has moved on from its start
            Assert.NotEqual(new GameRandom(seed, RandomStream.Cosmetic).NextUInt(), g.Host.Random.Cosmetic.NextUInt());
        return g.ValidBalls
            .Select(b => $"{(level.TryGetCode(b, out var c) ? c : -1)}:{b.mergeValue}@{b.GetPosition():F4}")
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    [Fact]
    public void The_same_seed_and_taps_give_the_same_board_with_effects_on_and_off()
    {
        var off = Play(effects: false, seed: 5);
        Assert.Equal(off, Play(effects: true, seed: 5));
        Assert.NotEqual(off, Play(effects: false, seed: 6));
    }

    [Fact]
    public void Reduced_motion_leaves_the_board_as_it_is()
    {
        Assert.Equal(Play(effects: true, seed: 5), Play(effects: true, seed: 5, reducedMotion: true));
    }
}
