namespace Sorvelle;

/// <summary>A level read from a file or a code, or why it could not be: one line a player can read.</summary>
public sealed record LevelFileResult(LevelTemplate? level, string? problem)
{
    public static LevelFileResult Ok(LevelTemplate level) => new(level, null);
    public static LevelFileResult Fail(string problem) => new(null, problem);
}
