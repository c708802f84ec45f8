using Sorvelle;

namespace BlobMerge.LevelSolver.Tests;

/// <summary>The solver as the game's own callers use it: template text in, a verdict out.</summary>
[Trait("Category", "Solver")]
public sealed class LevelSolveTests
{
    /// <summary>The pair's 2 lands far from the other 2 on the flat floor: the values add up to the target, the board does not.</summary>
    const string TwoOutOfReach = """
        {"kind": "designed", "targetMergeValue": 4, "bubbles": [
          {"position": [-3, 0.61], "mergeValue": 2}, {"position": [1.17, 0.52], "mergeValue": 1}, {"position": [2.21, 0.52], "mergeValue": 1}]}
        """;

    /// <summary>A 2 beside a pair of 1s: only the tap on the 1 next to the 2 leads on to 2 + 2.</summary>
    const string PairBesideATwo = """
        {"kind": "designed", "targetMergeValue": 4, "bubbles": [
          {"position": [0, 0.61], "mergeValue": 2}, {"position": [1.17, 0.52], "mergeValue": 1}, {"position": [2.21, 0.52], "mergeValue": 1}]}
        """;

    [Theory]
    // Named as the editor names a board, not as the level it stands in for: the board itself is judged.
    [InlineData("My_board.json", TwoOutOfReach, LevelVerdictKind.NotWinnable, null)]
    [InlineData("My_board.json", PairBesideATwo, LevelVerdictKind.Winnable, 2)]
    [InlineData("Level_001.json", PairBesideATwo, LevelVerdictKind.Winnable, 2)]
    public void Template_text_gets_the_verdict_of_its_own_board(string file, string json, LevelVerdictKind kind, int? shortest)
    {
        var verdict = LevelSolve.Run(file, json, SolveSettings.Check);
        Assert.Equal((kind, shortest, null), (verdict.kind, verdict.shortestWin, verdict.reason));
        Assert.Equal((kind == LevelVerdictKind.Winnable ? 1 : 0, 1), (verdict.seedsWon, verdict.seedsTried));
    }

    [Theory]
    [InlineData("{ \"kind\": ", "My_board.json")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 4, "bubbles": [{"position": [0], "mergeValue": 1}]}""", "position")]
    public void A_template_the_loader_refuses_gets_the_loaders_reason_and_no_play(string json, string named)
    {
        var verdict = LevelSolve.Run("My_board.json", json, SolveSettings.Check);
        Assert.Equal(LevelVerdictKind.Invalid, verdict.kind);
        Assert.Contains(named, verdict.reason);
        Assert.Equal((0, 0), (verdict.seedsTried, verdict.nodes));
    }

    [Fact]
    public void A_cancelled_run_stops_with_the_cancellation_not_a_verdict()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => LevelSolve.Run("My_board.json", PairBesideATwo, SolveSettings.Check, cancel.Token));
    }
}
