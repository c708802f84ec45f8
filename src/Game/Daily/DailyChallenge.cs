using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The daily challenge's record and what the game is playing of it, per host. The record lives under
/// "Prefs_DailyData" in the preferences store, read on first use (as the progress record is); a damaged one
/// is set aside under ".damaged" by the store's rule and a fresh one used.
/// </summary>
public static class DailyChallenge
{
    public const string PrefsKey = "Prefs_DailyData";

    /// <summary>The folder in the data folder that holds the best runs' recordings.</summary>
    public const string ReplayFolderName = "daily";

    /// <summary>The host's daily state: its record, read on first use, and what its main scene plays next.</summary>
    sealed class State
    {
        public DailyData? Data;
        public DailySession? Session;
        public DateOnly? CardDate;
        public bool ClockWarned;
    }

    static State Of(EngineHost host) => host.Services.GetOrInstall(() => new State());

    /// <summary>What the main scene plays next instead of a level of the bundles; none for the normal levels.</summary>
    public static DailySession? session
    {
        get => Of(EngineHost.Current).Session;
        set => Of(EngineHost.Current).Session = value;
    }

    /// <summary>The date whose card the level-select screen opens when it starts: the one a playback was watched from.</summary>
    public static DateOnly? cardDate
    {
        get => Of(EngineHost.Current).CardDate;
        set => Of(EngineHost.Current).CardDate = value;
    }

    public static void DeclareRecord(PreferencesStore store) =>
        store.DeclareRecord(PrefsKey, text => JsonRecord.Read<DailyData>(text).State);

    public static DailyData data
    {
        get
        {
            var host = EngineHost.Current;
            var state = Of(host);
            if (state.Data is { } loaded) return loaded;
            var data = host.Prefs.LoadRecord(PrefsKey, JsonRecord.Read<DailyData>, () => new DailyData());
            data.days ??= new();
            // A day without a readable date could never be found again; it is dropped, and the rest kept.
            data.days.RemoveAll(d => d is null || !DailyCalendar.TryParse(d.date, out _));
            data.lastSeenDate ??= "";
            return state.Data = data;
        }
    }

    public static void Save()
    {
        var store = EngineHost.Current.Prefs;
        store.SetString(PrefsKey, JsonRecord.Serialize(data));
        store.Save();
    }

    /// <summary>
    /// The player's date by the wall clock. A date before the latest one seen means the clock was set back:
    /// logged once, and nothing is paid twice for it (the rules key everything by date).
    /// </summary>
    public static DateOnly Today()
    {
        var host = EngineHost.Current;
        var today = DailyCalendar.Today(host.Options.WallClock);
        var d = data;
        var state = Of(host);
        if (DailyCalendar.TryParse(d.lastSeenDate, out var seen) && today < seen)
        {
            if (!state.ClockWarned) host.Log.Warning($"Daily: the clock shows {DailyCalendar.Key(today)}, before {d.lastSeenDate} seen earlier; dates keep the stars and clears they have.");
            state.ClockWarned = true;
        }
        else if (d.lastSeenDate != DailyCalendar.Key(today)) d.lastSeenDate = DailyCalendar.Key(today);
        return today;
    }

    public static DailyDay? Find(DateOnly date)
    {
        var key = DailyCalendar.Key(date);
        return data.days.LastOrDefault(d => d.date == key);
    }

    public static DailyDay GetOrAdd(DailyLevel level)
    {
        if (Find(level.date) is { } day) return day;
        day = new DailyDay { date = DailyCalendar.Key(level.date), version = level.version, seed = level.seed, template = level.templateJson };
        data.days.Add(day);
        data.days.Sort((a, b) => string.CompareOrdinal(a.date, b.date));
        return day;
    }

    /// <summary>
    /// The level stored for <paramref name="date"/>: the template the player was first offered, whatever the
    /// generator makes today. Null when the date has none, or when its text no longer loads (logged).
    /// </summary>
    public static DailyLevel? Stored(DateOnly date)
    {
        if (Find(date) is not { template.Length: > 0 } day) return null;
        var template = DailyLevel.Read(date, day.template, out var errors);
        if (template is null)
        {
            EngineHost.Current.Log.Error($"Daily {day.date}: the stored level does not load ({string.Join("; ", errors.Take(2))}); it is made again.");
            return null;
        }
        return new DailyLevel(date, day.version, day.seed, 0, day.template, template);
    }

    public static string ReplayFolder => Path.Combine(EngineHost.Current.Device.DataFolder, ReplayFolderName);

    public static int streak => DailyRules.Streak(data.days, Today());
}
