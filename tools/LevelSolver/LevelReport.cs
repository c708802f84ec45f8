/*
 * Condenses the solver's verdict on one level into a flat row for reports. Evaluate runs
 * LevelSolve and sets the verdict's counts beside the level's own description; the two computed
 * properties then judge those counts, and ToJson serialises the row with them included.
 */
using System.Text.Json;
using Sorvelle;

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
    /// <summary>
    /// A row with an error is never winnable, whatever its counts say.
    /// </summary>
    public bool winnable => error is null && seedsWon >= seedsNeeded;
    /// <summary>
    /// Null rather than 0/0 when no random tries were made; 5 wins in 20 tries give 0.25.
    /// </summary>
    public double? randomWinRate => randomTries > 0 ? (double)randomWins / randomTries : null;

    static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static LevelReport Evaluate(LevelInfo info, SolveSettings settings)
    {
        // Only a Failed verdict hands its reason on as the error; with any other kind the error
        // stays null and the counts speak for themselves.
        var v = LevelSolve.Run(info.level, info.boardVariesWithSeed, settings);
        return new LevelReport(info.level.name, info.level.rewarded, info.number, info.note, info.board, v.seedsWon, v.seedsTried,
            v.seedsNeeded, v.shortestWin, v.firstTaps, v.winningFirstTaps, v.randomWins, v.randomTries, v.nodes,
            v.kind == LevelVerdictKind.Failed ? v.reason : null);
    }
}
