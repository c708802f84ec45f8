using System.Globalization;

namespace Sorvelle;

/// <summary>Dates as the player reads them, in the chosen language's words and order (the tables' "daily.date").</summary>
public static class DailyTexts
{
    public static int WeekdayNumber(DateOnly date) => DailyCalendar.Difficulty(date) + 1;

    public static string Weekday(DateOnly date) => Strings.Get("daily.weekday." + WeekdayNumber(date).ToString(CultureInfo.InvariantCulture));

    public static string Month(DateOnly date) => Strings.Get("daily.month." + date.Month.ToString(CultureInfo.InvariantCulture));

    /// <summary>"Mon 4 Jan" in English; another language orders weekday, day and month its own way.</summary>
    public static string Date(DateOnly date) => Strings.Format("daily.date", Weekday(date), date.Day, Month(date));

    public static string State(DailyState state, DailyDay? day) => state switch
    {
        DailyState.Cleared => Strings.Format("daily.state.cleared", day?.bestTaps ?? 0),
        DailyState.ClearedLate => Strings.Format("daily.state.cleared_late", day?.bestTaps ?? 0),
        DailyState.Played => Strings.Get("daily.state.played"),
        DailyState.Missed => Strings.Get("daily.state.missed"),
        _ => Strings.Get("daily.state.new"),
    };
}
