using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>
/// The daily challenge's proof through this solver: a board the seed cannot change is searched once, one
/// it draws at random on up to 20 seeds, stopping as soon as 19 are won or 2 are lost.
/// </summary>
public sealed class SolverProver(int nodeBudget = SolverProver.DefaultBudget, int seeds = 20) : IDailyProver
{
    /// <summary>Enough for every generated board the solver wins at all; a candidate that needs more is not offered.</summary>
    public const int DefaultBudget = 80;

    public DailyProof Prove(LevelTemplate template, CancellationToken cancel)
    {
        // The board plays in place of the first designed level; the name is all it takes from it.
        var level = LevelRef.Board(template with { name = "Level_001" });
        var varies = ShippedLevels.VariesWithSeed(template);
        var tries = varies ? seeds : 1;
        var needed = LevelReport.Needed(tries, varies);
        var solver = new Solver(level, nodeBudget);
        int won = 0, tried = 0;
        int? shortest = null;
        for (var seed = 1; seed <= tries; seed++)
        {
            cancel.ThrowIfCancellationRequested();
            var result = solver.Solve(seed, firstWinOnly: true);
            tried++;
            if (result.won) won++;
            if (seed == 1) shortest = result.shortestWin;
            if (won >= needed || tried - won > tries - needed) break;
        }
        return new DailyProof(won >= needed, won, tried, shortest);
    }
}
