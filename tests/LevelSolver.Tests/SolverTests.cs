using System.Numerics;
using Sorvelle;

namespace BlobMerge.LevelSolver.Tests;

[Trait("Category", "Solver")]
public sealed class SolverTests
{
    static BubbleTemplate Bubble(float x, int value, float? y = null, int? code = null) =>
        new(new Vector2(x, y ?? 0.52f), value, false, code, 0);

    /// <summary>A flat board (no walls): bubbles stay where they land, so a merge opens gaps for good.</summary>
    static LevelTemplate Designed(int target, params BubbleTemplate[] bubbles) =>
        new("Level_001", LevelKind.Designed, LevelMergeType.Normal, target, 3, [], 10, 0, null, [], bubbles, []);

    static LevelTemplate CodeNumber(int moves, int ballAmount, (int code, int value)[] goals, params BubbleTemplate[] bubbles) =>
        new("Level_001", LevelKind.CodeNumber, LevelMergeType.Normal, 2, 3, goals.Select(g => new GoalTemplate(g.code, g.value)).ToList(),
            moves, ballAmount, new SpawnBox(new Vector2(0, 10), new Vector2(8, 4)), [], bubbles, []);

    static LevelInfo Info(LevelTemplate t) => new(LevelRef.Board(t), 1, "fixture", ShippedLevels.Describe(t), LevelSolve.VariesWithSeed(t));

    /// <summary>Three 1s in a row: any tap merges all three into a 3, and no 4 can be made.</summary>
    static readonly LevelTemplate ThreeInARow = Designed(4, Bubble(-1.08f, 1), Bubble(0, 1), Bubble(1.08f, 1));

    /// <summary>
    /// A 2 beside a pair of 1s on the flat floor: tapping the 1 next to the 2 makes a 2 that touches it, and
    /// 2+2 wins; tapping the far 1 makes a 2 out of reach, and the board is stuck.
    /// </summary>
    static readonly LevelTemplate PairBesideATwo = Designed(4, Bubble(0, 2, 0.61f), Bubble(1.17f, 1), Bubble(2.21f, 1));

    /// <summary>Two goals, each met by merging one pair of its code: two merges, one per goal.</summary>
    static LevelTemplate TwoGoals(int moves) => CodeNumber(moves, 0, [(0, 2), (1, 2)],
        Bubble(-3.5f, 1, code: 0), Bubble(-2.44f, 1, code: 0), Bubble(2.44f, 1, code: 1), Bubble(3.5f, 1, code: 1));

    static List<string> PlayGreedy(LevelRef level, int seed, int taps)
    {
        using var game = new Playthrough(level, seed);
        var boards = new List<string> { game.Signature() };
        for (var i = 0; i < taps && game.Options() is [var first, ..]; i++)
        {
            game.Tap(first.screen);
            boards.Add(game.Signature());
        }
        return boards;
    }

    [Fact]
    public void Replaying_the_same_taps_on_the_same_seed_reaches_the_same_board()
    {
        // A code-number board that spawns and refills: codes, values, positions and refills all come from the seed.
        var level = LevelRef.Board(CodeNumber(moves: 20, ballAmount: 20, goals: [(0, 200)]));
        var first = PlayGreedy(level, seed: 4, taps: 3);
        Assert.Equal(4, first.Count);
        Assert.Equal(first, PlayGreedy(level, seed: 4, taps: 3));
        Assert.NotEqual(first[0], PlayGreedy(level, seed: 5, taps: 0)[0]);
    }

    [Fact]
    public void The_same_level_and_seed_give_the_same_table_row()
    {
        var info = Info(CodeNumber(moves: 6, ballAmount: 20, goals: [(0, 8)]));
        var settings = new SolveSettings { Seeds = 3, RandomTries = 4, NodeBudget = 40 };
        var row = LevelReport.Evaluate(info, settings);
        Assert.Null(row.error);
        Assert.Equal(3, row.seedsTried);
        Assert.Equal(row, LevelReport.Evaluate(info, settings));
    }

    [Fact]
    public void A_board_that_cannot_be_won_is_reported_as_such_not_as_a_crash_or_a_timeout()
    {
        var row = LevelReport.Evaluate(Info(ThreeInARow), new SolveSettings { RandomTries = 5 });
        Assert.Null(row.error);
        Assert.False(row.winnable);
        Assert.Equal((0, 1, 1), (row.seedsWon, row.seedsTried, row.seedsNeeded));
        // Each of the three can be tapped; none leads anywhere.
        Assert.Equal((0, 3), (row.winningFirstTaps, row.firstTaps));
        Assert.Null(row.shortestWin);
        Assert.Equal(0, row.randomWins);

        // Nothing touches at the start: lost before the first tap.
        var stuck = LevelReport.Evaluate(Info(Designed(4, Bubble(-3, 1), Bubble(3, 2, 0.61f))), SolveSettings.Check);
        Assert.Equal((false, 0, 0), (stuck.winnable, stuck.firstTaps, stuck.nodes));
    }

    [Fact]
    public void A_winnable_board_reports_its_shortest_win_and_its_winning_first_taps()
    {
        var row = LevelReport.Evaluate(Info(PairBesideATwo), new SolveSettings { RandomTries = 20 });
        Assert.True(row.winnable, row.error);
        Assert.Equal(2, row.shortestWin);
        // Either 1 can be tapped, and only the tap on the 1 beside the 2 wins.
        Assert.Equal((1, 2), (row.winningFirstTaps, row.firstTaps));
        // A careless player taps either 1 and wins only when the merged bubble lands beside the 2.
        Assert.InRange(row.randomWinRate!.Value, 0.1, 0.9);
    }

    [Fact]
    public void The_winning_line_it_gives_wins_when_played_on_a_fresh_board()
    {
        var level = LevelRef.Board(PairBesideATwo);
        var result = new Solver(level, 50).Solve(1, firstWinOnly: true);
        Assert.True(result.won);
        Assert.Equal(result.shortestWin, result.winningLine!.Count);

        using var game = new Playthrough(level, 1);
        foreach (var tap in result.winningLine) game.Tap(tap);
        Assert.Equal(Outcome.Won, game.outcome);
        // The far 1 first, as a line, loses: the line is what wins, not any two taps.
        using var other = new Playthrough(level, 1);
        other.Tap(other.Options().Select(o => o.screen).First(s => s != result.winningLine[0]));
        Assert.NotEqual(Outcome.Won, other.outcome);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_code_number_level_is_solved_against_its_move_limit(int moves, bool winnable)
    {
        var row = LevelReport.Evaluate(Info(TwoGoals(moves)), new SolveSettings { RandomTries = 0 });
        Assert.Null(row.error);
        Assert.Equal(winnable, row.winnable);
        Assert.Equal(winnable ? 2 : null, row.shortestWin);
    }

    [Fact]
    public void A_level_whose_board_varies_with_the_seed_needs_all_seeds_but_one()
    {
        Assert.Equal(19, LevelSolve.Needed(20, variesWithSeed: true));
        Assert.Equal(1, LevelSolve.Needed(1, variesWithSeed: false));
        Assert.True(LevelSolve.VariesWithSeed(CodeNumber(5, 20, [(0, 5)])));
        Assert.False(LevelSolve.VariesWithSeed(TwoGoals(2)));
        Assert.False(LevelSolve.VariesWithSeed(PairBesideATwo));
    }
}
