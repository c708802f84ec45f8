namespace Sorvelle;

/// <summary>
/// The solver for a caller beside the game (the level editor's check, the daily challenge's pick) and for the
/// solver tool: one level, played through the real game on headless hosts of its own, in the calling thread.
/// Run it on a worker thread, never on the frame: a check takes seconds. Cancelling the token stops it before
/// the next tap with an <see cref="OperationCanceledException"/>.
/// <code>
/// var verdict = LevelSolve.Run("My_level.json", json, SolveSettings.Check, token);
/// // Winnable: verdict.shortestWin taps, verdict.seedsWon of verdict.seedsTried seeds
/// // NotWinnable: not within the node budget; Invalid: verdict.reason holds the loader's errors
/// </code>
/// </summary>
public static class LevelSolve
{
    /// <summary>Solves template text as the game's loader reads it; <paramref name="file"/> names it in the errors.</summary>
    public static LevelVerdict Run(string file, string json, SolveSettings settings, CancellationToken token = default)
    {
        var template = LevelTemplateLoader.Parse(file, json, out var errors);
        return template is null
            ? LevelVerdict.Failed(LevelVerdictKind.Invalid, string.Join("\n", errors))
            : Run(template, settings, token);
    }

    /// <summary>Solves a loaded template, played in the first designed level's place.</summary>
    public static LevelVerdict Run(LevelTemplate template, SolveSettings settings, CancellationToken token = default) =>
        Run(LevelRef.Board(template), VariesWithSeed(template), settings, token);

    /// <summary>
    /// Solves a level on <see cref="SolveSettings.Seeds"/> seeds when its board varies with the seed, else on
    /// seed 1; then lets the random-tap player try it.
    /// </summary>
    public static LevelVerdict Run(LevelRef level, bool boardVariesWithSeed, SolveSettings settings, CancellationToken token = default)
    {
        var seeds = boardVariesWithSeed ? settings.Seeds : 1;
        var needed = Needed(seeds, boardVariesWithSeed);
        var solver = new Solver(level, settings.NodeBudget);
        var won = 0;
        var tried = 0;
        var nodes = 0;
        SeedResult? reference = null;
        try
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                // The first seed gets the full search: its shortest win and its winning first taps describe the level.
                var result = solver.Solve(seed, firstWinOnly: settings.CheckOnly || seed > 1, token);
                reference ??= result;
                tried++;
                nodes += result.nodes;
                if (result.won) won++;
                if (settings.CheckOnly && (won >= needed || tried - won > seeds - needed)) break;
            }
            var randomWins = 0;
            for (var attempt = 1; attempt <= settings.RandomTries; attempt++)
                if (RandomPlayer.Wins(level, attempt, boardVariesWithSeed, token)) randomWins++;
            var kind = won >= needed ? LevelVerdictKind.Winnable : LevelVerdictKind.NotWinnable;
            return new LevelVerdict(kind, won, tried, needed, reference?.shortestWin, reference?.firstTaps ?? 0,
                reference?.winningFirstTaps ?? 0, randomWins, settings.RandomTries, nodes, null);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return new LevelVerdict(LevelVerdictKind.Failed, won, tried, needed, null, 0, 0, 0, 0, nodes, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Wins needed out of <paramref name="seeds"/>: every one for a fixed board, all but one when the seed varies it.</summary>
    public static int Needed(int seeds, bool variesWithSeed) => variesWithSeed ? Math.Max(1, seeds - Math.Max(1, seeds / 20)) : seeds;

    /// <summary>Whether the seed decides anything of the board: random values, spawned bubbles or drawn codes.</summary>
    public static bool VariesWithSeed(LevelTemplate t) => t.kind switch
    {
        LevelKind.Designed => t.AllBubbles.Any(b => b.random),
        LevelKind.CodeNumber => t.ballAmount > t.AllBubbles.Count() || t.AllBubbles.Any(b => b.code is null),
        _ => true,
    };
}
