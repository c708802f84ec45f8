using System.Globalization;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// One attempt at a daily level on the board, or the playback of its best run: counts the taps and the
/// time of play, and at the clear records the date by the rules, keeping the run's recording when it is
/// the date's best. A playback records nothing; it checks that it ended on the board the run ended on.
/// </summary>
public sealed class DailyRun : IDisposable
{
    readonly EngineHost _host;
    readonly DailyRunRecorder? _recorder;
    DailyDay? _day;

    public DailyRun(EngineHost host, DailySession session)
    {
        _host = host;
        this.session = session;
        // Every copy of the game draws the daily board from the same seed, as the proof did.
        host.Random.RestartGameplay(DailyWatch.GameplaySeed);
        if (session.watch is { } watch) watch.Start(host);
        else _recorder = new DailyRunRecorder(host, session.level);
    }

    public DailySession session { get; }
    public bool watching => session.watching;
    public int taps { get; private set; }
    public float seconds { get; private set; }

    /// <summary>For a playback: whether it ended on the recorded board; none before its clear.</summary>
    public bool? matched { get; private set; }

    public string title => Strings.Format(watching ? "daily.header_replay" : "daily.header",
        session.level.date.Day.ToString(CultureInfo.InvariantCulture) + " " + DailyTexts.Month(session.level.date)).ToUpperInvariant();

    public void OnStart()
    {
        taps = 0;
        seconds = 0;
        if (watching) return;
        _day = DailyChallenge.GetOrAdd(session.level);
        if (_day.played) return;
        _day.played = true;
        DailyChallenge.Save();
    }

    public void OnTap() => taps++;

    public void OnFrame(float deltaTime) => seconds += deltaTime;

    /// <summary>Records the clear and answers the stars it pays (none for a playback or a date already paid).</summary>
    public int OnClear(GameManager manager)
    {
        var hash = DailyBoardHash.Of(manager);
        var key = DailyCalendar.Key(session.level.date);
        if (session.watch is { } watch)
        {
            matched = hash == watch.expected;
            if (matched == true) _host.Log.Info($"Daily {key}: the best run played back to its board ({hash}).");
            else _host.Log.Warning($"Daily {key}: the best run played back to another board ({hash}, recorded {watch.expected}).");
            return 0;
        }
        var day = _day ?? DailyChallenge.GetOrAdd(session.level);
        var (stars, best) = DailyRules.Clear(day, session.level.date, DailyChallenge.Today(), taps, seconds);
        if (best && _recorder is not null) KeepRecording(day, _recorder.Finish(), hash);
        DailyChallenge.Save();
        _host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Daily {key} cleared in {taps} taps, {seconds:0.0} s{(best ? ", the best so far" : "")}; {stars} stars."));
        return stars;
    }

    void KeepRecording(DailyDay day, string text, string hash)
    {
        var name = day.date + ".rec";
        var folder = DailyChallenge.ReplayFolder;
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
            day.replay = name;
            day.replayHash = hash;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The clear and its stars stand; only the playback of this run is lost.
            _host.Log.Error($"Daily {day.date}: the best run cannot be kept in '{path}': {e.Message}");
        }
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        session.watch?.Dispose();
    }
}
