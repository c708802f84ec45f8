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
    /// <summary>How a level is made: the generator and the proof, on the calling (worker) thread; the App sets it.</summary>
    public static Func<DateOnly, CancellationToken, DailyLevel>? maker { get; set; }

    static DateOnly? _date;
    static CancellationTokenSource? _cancel;
    static volatile DailyLevel? _made;
    static volatile string? _failure;

    /// <summary>The stored level of the date, else the made one once ready (stored at once); null while it is being made.</summary>
    public static DailyLevel? Get(DateOnly date, out string? problem)
    {
        problem = null;
        if (DailyChallenge.Stored(date) is { } stored) return stored;
        if (_date == date && _made is { } made)
        {
            DailyChallenge.GetOrAdd(made);
            DailyChallenge.Save();
            return made;
        }
        if (_date == date)
        {
            problem = _failure;
            return null;
        }
        Start(date);
        problem = _failure;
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
        Start(date);
        _worker?.Join(MaxWait);
        var level = Get(date, out var problem);
        if (level is null) EngineHost.Current.Log.Error($"Daily {DailyCalendar.Key(date)}: no level to play ({problem ?? "the proof did not finish"}); the game starts as usual.");
        return level;
    }

    static Thread? _worker;

    static void Start(DateOnly date)
    {
        _cancel?.Cancel();
        _date = date;
        _made = null;
        _failure = null;
        if (maker is not { } make)
        {
            _failure = "this build cannot prove a daily level";
            return;
        }
        var cancel = _cancel = new CancellationTokenSource();
        var log = EngineHost.Current.Log;
        // A thread of its own rather than the pool: the game's code keeps off the pool, and this runs seconds.
        var worker = _worker = new Thread(() =>
        {
            try { _made = make(date, cancel.Token); }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                _failure = e.Message;
                log.Error($"Daily {DailyCalendar.Key(date)}: the level could not be made: {e.Message}");
            }
        })
        { IsBackground = true, Name = "daily-proof" };
        worker.Start();
    }
}
