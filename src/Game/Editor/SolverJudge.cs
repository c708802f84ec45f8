namespace Sorvelle;

/// <summary>
/// The game's solver as the editor's judge, with the settings of the solver command's check, so that the
/// editor says of a level what the command says of it.
/// </summary>
public sealed class SolverJudge : ILevelJudge
{
    /// <summary>The command's own settings without its random-tap player, which plays no part in the verdict.</summary>
    public static readonly SolveSettings Settings = new() { RandomTries = 0 };

    public EditorVerdict Judge(LevelTemplate level, CancellationToken cancel) => From(LevelSolve.Run(level, Settings, cancel));

    public static EditorVerdict From(LevelVerdict v) => v.kind switch
    {
        LevelVerdictKind.Winnable => new EditorVerdict(EditorVerdictKind.Winnable, v.shortestWin, v.seedsWon, v.seedsTried),
        LevelVerdictKind.NotWinnable => new EditorVerdict(EditorVerdictKind.NotWinnable, null, v.seedsWon, v.seedsTried),
        _ => EditorVerdict.Invalid(v.reason ?? "the solver failed"),
    };
}
