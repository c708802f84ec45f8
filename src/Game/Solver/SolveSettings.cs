namespace Sorvelle;

/// <summary>How hard a run of the solver works, and what it looks at.</summary>
public sealed record SolveSettings
{
    /// <summary>Seeds tried on a level whose board varies with the seed; a level is winnable on all but one of them.</summary>
    public int Seeds { get; init; } = 20;

    /// <summary>Search nodes (tap sequences played) per seed; a seed that needs more counts as not won.</summary>
    public int NodeBudget { get; init; } = 300;

    /// <summary>Tries of the random-tap player; 0 leaves the win rate out.</summary>
    public int RandomTries { get; init; } = 200;

    /// <summary>Only prove winnability: stop at the first winning line of a seed and once enough seeds are won.</summary>
    public bool CheckOnly { get; init; }

    public static SolveSettings Check => new() { CheckOnly = true, RandomTries = 0 };
}
