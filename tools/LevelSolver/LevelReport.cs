/*
 * Holds the outcome of one level and works it out. Evaluate runs the solver seed by seed, then the
 * random player, and folds both into one record. ParallelRunner carries that record from child to
 * parent as JSON, and Cli and LevelTable print it.
 */
namespace BlobMerge.LevelSolver;

/// <summary>One row of the level table.</summary>
public sealed record LevelReport(
    string name,
    bool rewarded,
    int number,
    string note,
    string board,
    int seedsWon,
    int seedsTried,
    int seedsNeeded,
    int? shortestWin,
    int firstTaps,
    int winningFirstTaps,
    int randomWins,
    int randomTries,
    int nodes,
    string? error)
{
    public bool winnable => error is null && seedsWon >= seedsNeeded;
    /// <summary>
    /// Null rather than 0 without tries, so that a skipped random player does not read as one that
    /// lost every time.
    /// </summary>
    public double? randomWinRate => randomTries > 0 ? (double)randomWins / randomTries : null;

    /// <summary>Wins needed out of <paramref name="seeds"/>: every one for a fixed board, all but one when the seed varies it.</summary>
    public static int Needed(int seeds, bool variesWithSeed) => variesWithSeed ? Math.Max(1, seeds - Math.Max(1, seeds / 20)) : seeds;

    public static LevelReport Evaluate(LevelInfo info, SolveSettings settings)
    {
        var seeds = info.boardVariesWithSeed ? settings.Seeds : 1;
        // With 20 varying seeds 19 wins are enough, with 100 it takes 95, and a single seed must
        // be won.
        var needed = Needed(seeds, info.boardVariesWithSeed);
        var solver = new Solver(info.level, settings.NodeBudget);
        var won = 0;
        var tried = 0;
        var nodes = 0;
        SeedResult? reference = null;
        try
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                // The first seed gets the full search: its shortest win and its winning first taps go into the table.
                var result = solver.Solve(seed, firstWinOnly: settings.CheckOnly || seed > 1);
                // Keeps the result of seed 1, the only one that may have had the full search.
                reference ??= result;
                tried++;
                nodes += result.nodes;
                if (result.won) won++;
                // Stops once the verdict is settled: with 20 seeds and 19 needed, at the 19th win
                // or the second loss. The report's seedsTried can therefore be lower than the
                // seeds asked for.
                if (settings.CheckOnly && (won >= needed || tried - won > seeds - needed)) break;
            }
            var randomWins = 0;
            for (var attempt = 1; attempt <= settings.RandomTries; attempt++)
                if (RandomPlayer.Wins(info.level, attempt, info.boardVariesWithSeed)) randomWins++;
            return new LevelReport(info.level.name, info.level.rewarded, info.number, info.note, info.board, won, tried, needed,
                reference?.shortestWin, reference?.firstTaps ?? 0, reference?.winningFirstTaps ?? 0, randomWins, settings.RandomTries, nodes, null);
        }
        catch (Exception e)
        {
            // An exception becomes a report that keeps the counts so far; its error text alone
            // makes the level not winnable.
            return new LevelReport(info.level.name, info.level.rewarded, info.number, info.note, info.board, won, tried, needed,
                null, 0, 0, 0, 0, nodes, e.GetType().Name + ": " + e.Message);
        }
    }
}
