using System.Globalization;

namespace Sorvelle;

/// <summary>
/// Dates of the daily challenge: the player's local calendar date, read from the wall clock the App hands
/// the engine, and the one spelling of a date that is stored, shown in logs and typed on the command line.
/// </summary>
public static class DailyCalendar
{
    public const string Format = "yyyy-MM-dd";

    /// <summary>The local calendar date of <paramref name="clock"/>; the weekday follows this same date.</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetLocalNow().DateTime);

    public static string Key(DateOnly date) => date.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>Monday 0 … Sunday 6: how hard the day's level is.</summary>
    public static int Difficulty(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;
}
