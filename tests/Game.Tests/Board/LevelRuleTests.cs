/*
 * Checks the rules a level applies to its bubbles: which ones connect, what a merge is worth, how
 * goals are worded and how bubbles are spawned and reused. Most tests build a board through
 * Boards, start it in a GameFixture and either tap and step until the merge has ended or ask the
 * level directly. The merge type test also makes bare DesignedLevel components, so that a rule can
 * be tried without loading a board.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Game.Tests.Scenarios;
using Sorvelle;

namespace BlobMerge.Game.Tests.Board;

public class LevelRuleTests
{
    [Fact]
    public void A_chain_of_touching_equal_bubbles_merges_into_the_tapped_end()
    {
        // A–B–C in a row: A and C do not touch, yet tapping A takes both.
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(3, 1)));
        g.WaitUntilPlayable();
        var row = g.ValidBalls.OrderBy(b => b.GetPosition().X).ToList();
        // Guards the setup: if the outer two touched directly, the test would no longer show that
        // a group spreads through the middle bubble. The survivor ends at 1 + 1 + 1 = 3.
        Assert.False(g.Level.CanConnectCommon(row[0], row[2]));
        g.Tap(row[0]);
        g.StepUntil(() => !g.Level.merging && !row[2].valid, 5f, "the merge");
        Assert.Equal(3, row[0].mergeValue);
        Assert.False(row[1].valid);
    }

    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void Bubbles_count_as_touching_within_both_connect_ranges(float gap, bool touching)
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        var (a, b) = (g.ValidBalls.First(), g.ValidBalls.Last());
        // Physics goes off before the placement, so the bodies cannot be pushed and the gap stays
        // as set. It is measured between the rims, hence both radii are added; 0.2 itself still
        // connects, in either direction.
        a.SetEnablePhysics(false);
        b.SetEnablePhysics(false);
        b.SetPosition(a.GetPosition() + new Vector3(a.GetRadius() + b.GetRadius() + gap, 0, 0));
        Assert.Equal(touching, g.Level.CanConnect(a, b));
        Assert.Equal(touching, g.Level.CanConnect(b, a));
    }

    [Fact]
    public void The_merged_value_depends_on_the_merge_type()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        var level = g.Level;
        // The normal type adds everything up, 2 + 2 + 2 = 6, and stops at int.MaxValue instead of
        // wrapping to a negative number. PlusOne gives 2 + 1 = 3 however many bubbles join, and an
        // undefined type throws.
        Assert.Equal(6, level.GetFinalyMergedValue(2, [2, 2]));
        Assert.Equal(int.MaxValue, level.GetFinalyMergedValue(int.MaxValue - 1, [5]));
        static Level Of(Level.MergeType type) => new GameObject("Level").AddComponent(new DesignedLevel { _mergeType = type });
        var plusOne = Of(Level.MergeType.PlusOne);
        Assert.Equal(3, plusOne.GetFinalyMergedValue(2, [2, 2]));
        Assert.Equal(2, plusOne.GetMergedValueForAnimation(2, 2));
        Assert.Throws<NotImplementedException>(() => Of((Level.MergeType)7).GetFinalyMergedValue(1, [1]));
    }

    /// <summary>
    /// Goals are flattened into pairs because attribute arguments cannot hold tuples. The second
    /// number is a power of two, so 5 reads 32 and 4 reads 16. A first number of -1 marks the free
    /// goal, which replaces the whole list: with (-1, 9) among three goals the text is just OVER
    /// 512.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 1, 4 }, "<color=#F86866>●32</color>\n<color=#EA9E29>●16</color>")]
    [InlineData(new[] { -1, 6 }, "OVER 64")]
    [InlineData(new[] { 2, 3, -1, 9, 0, 2 }, "OVER 512")]
    [InlineData(new int[0], "")]
    public void TheCodeNumberGoalTextListsColouredGoalsOrTheFreeGoalAsTheBubblesShowThem(int[] pairs, string expected)
    {
        var goals = pairs.Chunk(2).Select(p => (p[0], p[1])).ToArray();
        using var g = new GameFixture(board: Boards.CodeNumber(10, 10, goals));
        Assert.Equal(expected, g.Level.GetCompleteConditionMessage());
    }

    [Fact]
    public void A_random_bubble_of_a_target_one_level_takes_one_instead_of_an_empty_range()
    {
        var board = Boards.Designed(1, new BubbleTemplate(new Vector2(0, 0.6f), 1, true, null, 0));
        using var g = new GameFixture(board: board);
        Assert.Equal(1, g.Level.allBalls.Single().mergeValue);
    }

    [Fact]
    public void A_free_level_refills_with_values_on_the_board_and_reuses_merged_bubbles()
    {
        var board = new LevelTemplate("Level_001", LevelKind.Free, LevelMergeType.Normal, 2, 3, [], 0, 30,
            new SpawnBox(new Vector2(0, 8), new Vector2(8, 6)), [], [], []);
        using var g = new GameFixture(board: board);
        g.StepUntil(() => g.Scene.manager?.state == IGameRule.State.Game, what: "the start");
        Assert.Equal(30, g.Level.allBalls.Count);
        Assert.All(g.Level.allBalls, b => Assert.InRange(b.mergeValue, 1, 3));
        g.Seconds(3);
        // Counts inactive bubbles too. An equal count after the merge, with 30 valid bubbles on
        // the board again, means the refill took merged ones back and created none.
        var created = g.Level.GameObject.GetComponentsInChildren<Ball>(includeInactive: true).Count;
        g.Tap(AutoPlayer.ChooseTap(g.Level)!);
        // Waiting for the start first matters: the wait for the end would otherwise pass at once,
        // before the merge had begun.
        g.StepUntil(() => g.Level.merging, 1f, "the merge to start");
        g.StepUntil(() => !g.Level.merging, 5f, "the merge to end");
        Assert.Equal(30, g.Level.allBalls.Count);
        Assert.All(g.Level.allBalls, b => Assert.True(b.valid));
        Assert.Equal(created, g.Level.GameObject.GetComponentsInChildren<Ball>(includeInactive: true).Count);
        Assert.Equal(IGameRule.State.Game, g.Manager.state);
        Assert.Equal("TEST MODE", g.Level.GetCompleteConditionMessage());
        Assert.Contains(g.Test.Messages, m => m.Text.StartsWith("OnMergeBall:", StringComparison.Ordinal));
    }
}
