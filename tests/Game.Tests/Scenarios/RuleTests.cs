using System.Numerics;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class RuleTests
{
    [Fact]
    public void Nothing_is_tested_in_the_first_second_then_a_goal_on_the_board_completes()
    {
        // A bubble already at the target: complete, but only once the first second is over.
        using var g = new GameFixture(board: Boards.Designed(3, Boards.Bubble(0, 0.7f, 3)));
        g.StepUntil(() => g.Scene.manager?.state == IGameRule.State.Game, what: "the level start");
        var started = g.Host.Clock.FrameCount;
        g.StepUntil(() => g.Manager.state != IGameRule.State.Game, what: "the completion");
        Assert.Equal(IGameRule.State.Complete, g.Manager.state);
        Assert.InRange(g.Host.Clock.FrameCount - started, 60, 64);
    }

    [Fact]
    public void A_board_that_is_complete_and_failed_at_once_completes()
    {
        // One bubble at the target and nothing to merge: both tests hold, completion wins.
        using var g = new GameFixture(board: Boards.Designed(2, Boards.Bubble(-3, 0.6f, 2), Boards.Bubble(3, 0.6f, 1)));
        g.StepUntil(() => g.Scene.manager is { state: IGameRule.State.Complete or IGameRule.State.Failure }, what: "the level end");
        Assert.Equal(IGameRule.State.Complete, g.Manager.state);
    }

    [Fact]
    public void A_designed_board_at_rest_without_a_touching_equal_pair_fails_but_not_while_a_bubble_rolls()
    {
        // The second bubble falls from high up, so it is still moving when the first second is over.
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Bubble(-3, 0.52f, 1), Boards.Bubble(3, 12f, 1)));
        g.StepUntil(() => g.Scene.manager is { readyPlay: true }, what: "the first second");
        Assert.True(g.Level.HasAnyMovingBalls(), "the falling bubble should still move after the first second");
        var movingFrames = 0;
        while (g.Level.HasAnyMovingBalls())
        {
            Assert.Equal(IGameRule.State.Game, g.Manager.state);
            g.Step();
            Assert.True(++movingFrames < 600, "the falling bubble never came to rest");
        }
        g.StepUntil(() => g.Manager.state == IGameRule.State.Failure, 1f, "the failure once the board rests");
        Assert.False(g.Level.HasConnectableBall());
        // A failed level is set up again as a retry with the same board.
        g.StepUntil(() => g.Manager.state == IGameRule.State.Game, 6f, "the retry");
        Assert.Equal(2, g.ValidBalls.Count());
    }

    [Fact]
    public void A_code_number_level_fails_when_its_moves_run_out()
    {
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 2, ballAmount: 12, goals: [(0, 40)]));
        g.WaitUntilPlayable();
        var level = (CodeNumberLevel)g.Level;
        for (var merges = 0; merges < 2; merges++)
        {
            var before = level.remainMoves;
            PlayOneMerge(g);
            Assert.Equal(before - 1, level.remainMoves);
        }
        g.Step(2);
        Assert.Equal(IGameRule.State.Failure, g.Manager.state);
    }

    [Fact]
    public void A_code_number_level_wins_when_the_last_move_meets_the_last_goal_and_refills_keep_the_board_full()
    {
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 3, ballAmount: 14, goals: [(0, 40)]));
        g.WaitUntilPlayable();
        var level = (CodeNumberLevel)g.Level;
        Assert.Equal(14, level.allBalls.Count);
        PlayOneMerge(g);
        Assert.Equal(14, level.allBalls.Count); // refilled: k merged away, k spawned
        PlayOneMerge(g);
        var pair = level.allBalls.Where(b => level.TryGetCode(b, out var c) && c == 0 && b.valid).Take(2).ToList();
        Assert.Equal(2, pair.Count);
        // The last move meets the goal: two code-0 bubbles of 20, side by side.
        pair[0].SetMergeValue(20);
        pair[1].SetMergeValue(20);
        pair[1].SetPosition(pair[0].GetPosition() + new Vector3(pair[0].GetRadius() + pair[1].GetRadius(), 0, 0));
        Assert.Equal(1, level.remainMoves);
        g.Tap(pair[0]);
        g.StepUntil(() => g.Manager.state != IGameRule.State.Game, 5f, "the level end");
        Assert.Equal(IGameRule.State.Complete, g.Manager.state);
        Assert.Equal(0, level.remainMoves);
    }

    /// <summary>Taps the bot's choice and waits for the merge to finish.</summary>
    static void PlayOneMerge(GameFixture g)
    {
        g.StepUntil(() => AutoPlayer.ChooseTap(g.Level) is not null && !g.Level.merging, what: "a possible merge");
        g.Tap(AutoPlayer.ChooseTap(g.Level)!);
        g.StepUntil(() => g.Level.merging, 1f, "the merge to start");
        g.StepUntil(() => !g.Level.merging, 5f, "the merge to end");
    }
}
