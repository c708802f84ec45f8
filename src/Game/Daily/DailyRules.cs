namespace Sorvelle;

/// <summary>
/// The rules of the daily challenge, all from the stored days and the clock's date, so a clock set back or
/// forward can neither pay a date twice nor make a streak of dates not played in a row.
/// </summary>
public static class DailyRules
{
    /// <summary>
    /// Stars for the first clear of a date. A shipped level pays 3 and the town's first rank costs 17, its
    /// last 438 in all; a daily level is one generated, proven board a day, harder on the weekend, so 5 (a
    /// level and a half) rewards coming back without outpacing the level path: a full month is 150 stars,
    /// about a third of the town.
    /// </summary>
    public const int Reward = 5;

    /// <summary>The calendar: today and the 29 days before it can be played.</summary>
    public const int CalendarDays = 30;

    /// <summary>Whether <paramref name="date"/> can be played on <paramref name="today"/>: inside the calendar, never ahead of the clock.</summary>
    public static bool IsPlayable(DateOnly date, DateOnly today) =>
        date <= today && date.DayNumber > today.DayNumber - CalendarDays;

    /// <summary>
    /// Stars a clear of <paramref name="date"/> pays now: the reward once per date, also for a missed day
    /// cleared later (the streak is what rewards coming every day); nothing for a date outside the calendar.
    /// </summary>
    public static int RewardFor(DailyDay? day, DateOnly date, DateOnly today) =>
        day is { rewarded: true } || !IsPlayable(date, today) ? 0 : Reward;

    /// <summary>
    /// Days cleared on their own date in a row, ending today, or yesterday while today is still open.
    /// Dates ahead of the clock (played while it stood later) do not count until they come.
    /// </summary>
    public static int Streak(IEnumerable<DailyDay> days, DateOnly today)
    {
        var onDay = new HashSet<DateOnly>();
        foreach (var d in days)
            if (d.clearedOnDay && DailyCalendar.TryParse(d.date, out var date) && date <= today) onDay.Add(date);
        var from = onDay.Contains(today) ? today : today.AddDays(-1);
        var streak = 0;
        while (onDay.Contains(from.AddDays(-streak))) streak++;
        return streak;
    }

    public static DailyState StateOf(DailyDay? day, DateOnly date, DateOnly today) => day switch
    {
        { cleared: true, clearedOnDay: true } => DailyState.Cleared,
        { cleared: true } => DailyState.ClearedLate,
        _ when date < today => DailyState.Missed,
        { played: true } => DailyState.Played,
        _ => DailyState.New,
    };

    /// <summary>Whether a clear in <paramref name="taps"/> taps and <paramref name="seconds"/> beats the day's best: fewer taps, then less time.</summary>
    public static bool IsBetter(DailyDay day, int taps, float seconds) =>
        !day.cleared || day.bestTaps <= 0 || taps < day.bestTaps || (taps == day.bestTaps && seconds < day.bestSeconds);

    /// <summary>
    /// Records a clear of <paramref name="date"/> on <paramref name="today"/> and answers the stars it pays.
    /// The best run moves only when this one beats it (the caller keeps its recording then).
    /// </summary>
    public static (int stars, bool best) Clear(DailyDay day, DateOnly date, DateOnly today, int taps, float seconds)
    {
        var stars = RewardFor(day, date, today);
        var best = IsBetter(day, taps, seconds);
        day.played = true;
        day.cleared = true;
        if (date == today) day.clearedOnDay = true;
        if (stars > 0) day.rewarded = true;
        if (best)
        {
            day.bestTaps = taps;
            day.bestSeconds = seconds;
        }
        return (stars, best);
    }
}
