namespace Sorvelle;

/// <summary>
/// A date's level as offered: the template text (stored with the day, so a later version of the
/// generator never changes it), and the generator version and seed it came from. A level just made also
/// knows its random-tap win rate over the making's tries; one read back from the record does not.
/// </summary>
public sealed record DailyLevel(DateOnly date, int version, int seed, int seedsTried, string templateJson, LevelTemplate template, float? randomWinRate = null)
{
    /// <summary>The name the level object and its logs carry; the date keeps days apart.</summary>
    public static string TemplateName(DateOnly date) => "Daily_" + DailyCalendar.Key(date);

    public DailyKind kind => DailyGenerator.KindOf(date);

    /// <summary>The template text read back through the game's loader; null (with the problems) when it no longer reads.</summary>
    public static LevelTemplate? Read(DateOnly date, string json, out IReadOnlyList<string> errors) =>
        LevelTemplateLoader.Parse(TemplateName(date) + ".json", json, out errors);
}
