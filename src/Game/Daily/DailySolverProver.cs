namespace Sorvelle;

/// <summary>
/// The daily challenge's proof through the game's solver: a board the seed cannot change is searched once,
/// one it draws at random on up to 20 seeds, stopping as soon as 19 are won or 2 are lost. A seed the
/// careless games of the difficulty measure already won on the real game (each of its tries plays the seed
/// of its number) counts as won without a search; the first seed is searched always, its first win found
/// telling the fewest taps.
/// </summary>
public sealed class DailySolverProver(int nodeBudget = DailySolverProver.DefaultBudget) : IDailyProver
{
    /// <summary>Enough for the generated boards the solver wins at all; a candidate that needs more is not offered.</summary>
    public const int DefaultBudget = 80;

    const int Seeds = 20;

    public DailyProof Prove(LevelTemplate template, IReadOnlySet<int> wonSeeds, CancellationToken cancel)
    {
        if (!LevelSolve.VariesWithSeed(template) || wonSeeds.Count == 0)
        {
            var verdict = LevelSolve.Run(template, SolveSettings.Check with { NodeBudget = nodeBudget }, cancel);
            return new DailyProof(verdict.winnable, verdict.seedsWon, verdict.seedsTried, verdict.shortestWin);
        }
        var needed = LevelSolve.Needed(Seeds, variesWithSeed: true);
        var solver = new Solver(LevelRef.Board(template), nodeBudget);
        int? shortest = null;
        var (won, tried) = (0, 0);
        try
        {
            for (var seed = 1; seed <= Seeds && won < needed && tried - won <= Seeds - needed; seed++)
            {
                tried++;
                if (seed > 1 && wonSeeds.Contains(seed)) { won++; continue; }
                var result = solver.Solve(seed, firstWinOnly: true, cancel);
                if (seed == 1) shortest = result.shortestWin;
                if (result.won) won++;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // As the solver's own run: a level the game fails on is not proven.
            return new DailyProof(false, won, tried, null);
        }
        return new DailyProof(won >= needed, won, tried, shortest);
    }
}
