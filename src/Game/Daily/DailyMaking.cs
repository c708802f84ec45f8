using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Makes a date's level off the frame, for the level-select screen: the proof plays the level through the
/// game for a second or more, so it runs on a worker thread (on game hosts of its own, which never touch the
/// running game's) while the screen goes on, and the screen asks each frame whether it is done. One making
/// at a time; a new date cancels the one before.
/// </summary>
public static class DailyMaking
{
    /// <summary>One date's making: its worker writes only here, so a cancelled making that finishes late cannot pass for a newer date's.</summary>
    sealed class Making(DateOnly date)
    {
        public readonly DateOnly Date = date;
        public readonly CancellationTokenSource Cancel = new();
        public volatile DailyLevel? Made;
        public volatile string? Failure;
        public Thread? Worker;
    }

    /// <summary>A host's maker and its latest making; a making still running stops with its host.</summary>
    sealed class State : IDisposable
    {
        public Func<DateOnly, CancellationToken, DailyLevel>? Maker;
        public Making? Latest;

        public void Dispose() => Latest?.Cancel.Cancel();
    }

    static State Of(EngineHost host) => host.Services.GetOrInstall(() => new State());

    /// <summary>How a level is made: the generator and the proof, on the calling (worker) thread; the App sets it.</summary>
    public static Func<DateOnly, CancellationToken, DailyLevel>? maker
    {
        get => Of(EngineHost.Current).Maker;
        set => Of(EngineHost.Current).Maker = value;
    }

    /// <summary>The stored level of the date, else the made one once ready (stored at once); null while it is being made.</summary>
    public static DailyLevel? Get(DateOnly date, out string? problem)
    {
        problem = null;
        if (DailyChallenge.Stored(date) is { } stored) return stored;
        var making = Of(EngineHost.Current).Latest;
        if (making?.Date == date && making.Made is { } made)
        {
            DailyChallenge.GetOrAdd(made);
            DailyChallenge.Save();
            return made;
        }
        if (making?.Date != date) making = Start(date);
        problem = making.Failure;
        return null;
    }

    /// <summary>Longer than any proof takes; a start-up that waits for one never hangs past it.</summary>
    static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(3);

    /// <summary>
    /// The date's level at once, for a run started on it: the stored one, else made now (the caller waits for
    /// the worker); null, logged, when it cannot be made.
    /// </summary>
    public static DailyLevel? MakeNow(DateOnly date)
    {
        if (DailyChallenge.Stored(date) is { } stored) return stored;
        Start(date).Worker?.Join(MaxWait);
        var level = Get(date, out var problem);
        if (level is null) EngineHost.Current.Log.Error($"Daily {DailyCalendar.Key(date)}: no level to play ({problem ?? "the proof did not finish"}); the game starts as usual.");
        return level;
    }

    static Making Start(DateOnly date)
    {
        var state = Of(EngineHost.Current);
        state.Latest?.Cancel.Cancel();
        var making = state.Latest = new Making(date);
        if (state.Maker is not { } make)
        {
            making.Failure = "this build cannot prove a daily level";
            return making;
        }
        var log = EngineHost.Current.Log;
        // A thread of its own rather than the pool: the game's code keeps off the pool, and this runs seconds.
        making.Worker = new Thread(() =>
        {
            try { making.Made = make(date, making.Cancel.Token); }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                making.Failure = e.Message;
                log.Error($"Daily {DailyCalendar.Key(date)}: the level could not be made: {e.Message}");
            }
        })
        { IsBackground = true, Name = "daily-proof" };
        making.Worker.Start();
        return making;
    }
}
