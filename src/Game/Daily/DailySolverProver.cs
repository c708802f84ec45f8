namespace Sorvelle;

/// <summary>
/// The daily challenge's proof through the game's solver: a board the seed cannot change is searched once,
/// one it draws at random on up to 20 seeds, stopping as soon as 19 are won or 2 are lost.
/// </summary>
public sealed class DailySolverProver(int nodeBudget = DailySolverProver.DefaultBudget) : IDailyProver
{
    /// <summary>Enough for the generated boards the solver wins at all; a candidate that needs more is not offered.</summary>
    public const int DefaultBudget = 80;

    public DailyProof Prove(LevelTemplate template, CancellationToken cancel)
    {
        var verdict = LevelSolve.Run(template, SolveSettings.Check with { NodeBudget = nodeBudget }, cancel);
        return new DailyProof(verdict.winnable, verdict.seedsWon, verdict.seedsTried, verdict.shortestWin);
    }
}
