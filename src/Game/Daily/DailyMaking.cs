using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Makes a date's level off the frame, for the level-select screen: the proof plays the level through the
/// game for a second or more, so it runs on a worker thread while the screen goes on, and the screen
/// asks each frame whether it is done. One making at a time; a new date cancels the one before.
/// </summary>
public static class DailyMaking
{
    /// <summary>How a level is made: the generator and the proof, somewhere that does not touch the running game.</summary>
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
        var worker = new Thread(() =>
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
