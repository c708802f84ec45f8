namespace Sorvelle;

public enum EditorVerdictKind
{
    Searching,
    Winnable,
    NotWinnable,
    Invalid,
}

/// <summary>
/// What the solver says about the level being edited. <see cref="seedsTried"/> is above 1 when random draws
/// (values, spawns, codes) make each seed another board; <see cref="reason"/> is the loader's when the
/// level is not valid.
/// </summary>
public sealed record EditorVerdict(EditorVerdictKind kind, int? shortest = null, int seedsWon = 0, int seedsTried = 0, string? reason = null)
{
    public static readonly EditorVerdict Searching = new(EditorVerdictKind.Searching);
    public static EditorVerdict Invalid(string reason) => new(EditorVerdictKind.Invalid, reason: reason);

    public string text => kind switch
    {
        EditorVerdictKind.Searching => EditorTexts.Searching,
        EditorVerdictKind.Winnable when seedsTried > 1 => EditorTexts.WinnableOnSeeds(shortest ?? 0, seedsWon, seedsTried),
        EditorVerdictKind.Winnable => EditorTexts.Winnable(shortest ?? 0),
        EditorVerdictKind.NotWinnable => EditorTexts.NotWinnable,
        _ => reason ?? "",
    };
}
