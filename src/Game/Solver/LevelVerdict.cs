namespace Sorvelle;

/// <summary>
/// What the solver says of one level. <see cref="seedsWon"/> of <see cref="seedsTried"/> seeds were won
/// (<see cref="seedsNeeded"/> make it winnable); <see cref="shortestWin"/>, <see cref="firstTaps"/> and
/// <see cref="winningFirstTaps"/> come from the first seed's full search. <see cref="reason"/> says why there is no
/// verdict: the loader's errors for a template that does not load, or what broke in the simulation.
/// </summary>
public sealed record LevelVerdict(
    LevelVerdictKind kind,
    int seedsWon,
    int seedsTried,
    int seedsNeeded,
    int? shortestWin,
    int firstTaps,
    int winningFirstTaps,
    int randomWins,
    int randomTries,
    int nodes,
    string? reason)
{
    public bool winnable => kind == LevelVerdictKind.Winnable;

    internal static LevelVerdict Failed(LevelVerdictKind kind, string reason) => new(kind, 0, 0, 1, null, 0, 0, 0, 0, 0, reason);
}

public enum LevelVerdictKind
{
    /// <summary>Won on enough seeds within the node budget.</summary>
    Winnable,

    /// <summary>Not won on enough seeds within the node budget: maybe impossible, maybe only too hard to find.</summary>
    NotWinnable,

    /// <summary>The template does not load; the reason holds the loader's errors.</summary>
    Invalid,

    /// <summary>The simulation failed (an exception, or a replay that reached another board).</summary>
    Failed,
}
