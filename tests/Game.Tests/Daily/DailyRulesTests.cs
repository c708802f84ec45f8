/*
 * Checks the rules that pay stars for daily levels, count the streak, keep the best run and choose
 * the state a date shows. Dates are written as day offsets from a fixed Monday and the clock's
 * date is passed in, so a clock set back or forward is just another pair of offsets. Clear changes
 * the DailyDay it is given, and Streak then reads the list holding that day, so the order of the
 * two calls matters.
 */
using Sorvelle;

namespace BlobMerge.Game.Tests.Daily;

public sealed class DailyRulesTests
{
    static readonly DateOnly Mon = new(2027, 1, 4);

    /// <summary>
    /// The defaults describe a day cleared on its own date and already paid, which counts for the
    /// streak and earns nothing again.
    /// </summary>
    static DailyDay Day(DateOnly date, bool onDay = true, bool rewarded = true) =>
        new() { date = DailyCalendar.Key(date), played = true, cleared = true, clearedOnDay = onDay, rewarded = rewarded };

    /// <summary>
    /// Each case: the days stored, the clock's date, the date cleared now; the stars it pays and the streak after.
    /// </summary>
    public static TheoryData<string, DailyDay[], int, int, int, int> Clears => new()
    {
        { "first clear of today", [], 0, 0, DailyRules.Reward, 1 },
        { "today again: paid once", [Day(Mon)], 0, 0, 0, 1 },
        { "yesterday and today in a row", [Day(Mon.AddDays(-1))], 0, 0, DailyRules.Reward, 2 },
        { "a missed day cleared later pays, no streak", [], 0, -3, DailyRules.Reward, 0 },
        { "late clear does not bridge a gap", [Day(Mon.AddDays(-2))], 0, -1, DailyRules.Reward, 0 },
        { "outside the calendar pays nothing", [], 0, -DailyRules.CalendarDays, 0, 0 },
        { "clock set back: a date paid before pays nothing", [Day(Mon)], -5, 0, 0, 0 },
        { "clock set back: days ahead of it make no streak", [Day(Mon), Day(Mon.AddDays(1))], -1, -1, DailyRules.Reward, 1 },
        { "clock set forward: that day counts for itself", [], 3, 3, DailyRules.Reward, 1 },
        { "clock set forward, that date cleared again: paid once", [Day(Mon.AddDays(3))], 3, 3, 0, 1 },
        { "a date ahead of the clock cannot be played for stars", [], 0, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void Clears_pay_once_per_date_and_the_streak_follows_dates_cleared_on_the_day(
        string story, DailyDay[] stored, int todayOffset, int dateOffset, int stars, int streak)
    {
        // The offsets turn into dates here: with todayOffset 0 and dateOffset -3 the clock says
        // Monday the 4th and the level cleared is that of Friday the 1st, which pays but leaves
        // the streak at 0.
        var days = stored.ToList();
        var today = Mon.AddDays(todayOffset);
        var date = Mon.AddDays(dateOffset);
        var day = days.FirstOrDefault(d => d.date == DailyCalendar.Key(date)) ?? new DailyDay { date = DailyCalendar.Key(date) };
        // A new day has to join the list before the streak is counted, or a first clear of today
        // would give 0 instead of 1. Clear works on this same object.
        if (!days.Contains(day)) days.Add(day);

        var (paid, _) = DailyRules.Clear(day, date, today, taps: 5, seconds: 10);

        Assert.True(stars == paid, $"{story}: paid {paid}, expected {stars}");
        var after = DailyRules.Streak(days, today);
        Assert.True(streak == after, $"{story}: streak {after}, expected {streak}");
        Assert.True(after >= 0);
    }

    [Fact]
    public void The_streak_waits_for_today_and_breaks_after_a_missed_day()
    {
        DailyDay[] days = [Day(Mon.AddDays(-3)), Day(Mon.AddDays(-2)), Day(Mon.AddDays(-1))];

        Assert.Equal(3, DailyRules.Streak(days, Mon));
        // Seen from Monday, three cleared days up to Sunday still count, since Monday can yet be
        // played. Seen from Tuesday, Monday is missed and the streak is 0.
        Assert.Equal(0, DailyRules.Streak(days, Mon.AddDays(1)));
        Assert.Equal(0, DailyRules.Streak([], Mon));
    }

    [Fact]
    public void The_best_run_is_fewer_taps_then_less_time()
    {
        var day = new DailyDay { date = DailyCalendar.Key(Mon) };
        Assert.True(DailyRules.Clear(day, Mon, Mon, 8, 30).best);
        // Taps are compared before time: 9 taps in 5 seconds lose to 8 in 30, while 6 taps in 90
        // seconds below beat 8 in 20.
        Assert.False(DailyRules.Clear(day, Mon, Mon, 9, 5).best);
        Assert.True(DailyRules.Clear(day, Mon, Mon, 8, 20).best);
        Assert.False(DailyRules.Clear(day, Mon, Mon, 8, 25).best);
        Assert.True(DailyRules.Clear(day, Mon, Mon, 6, 90).best);
        Assert.Equal((6, 90f), (day.bestTaps, day.bestSeconds));
    }

    [Theory]
    [InlineData(0, 0, DailyState.New)]
    [InlineData(0, 1, DailyState.Played)]
    [InlineData(-1, 0, DailyState.Missed)]
    [InlineData(-1, 1, DailyState.Missed)]
    [InlineData(0, 2, DailyState.Cleared)]
    [InlineData(-2, 3, DailyState.ClearedLate)]
    public void A_date_shows_new_played_missed_or_cleared(int dateOffset, int progress, DailyState expected)
    {
        var date = Mon.AddDays(dateOffset);
        // Progress stands for how far the player got: 0 has no stored day, 1 is played, 2 is
        // cleared on the day and 3 is cleared later. Played but uncleared shows as Missed once the
        // date has passed.
        var day = progress == 0 ? null : new DailyDay { played = true, cleared = progress >= 2, clearedOnDay = progress == 2 };
        Assert.Equal(expected, DailyRules.StateOf(day, date, Mon));
    }
}
