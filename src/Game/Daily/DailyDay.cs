namespace Sorvelle;

/// <summary>
/// One date of the daily challenge as stored: the level offered that day (its template text, with the
/// generator version and seed it came from) and how the player did. Stars are paid once per date
/// (<see cref="rewarded"/>); only a clear on the date itself counts for the streak.
/// </summary>
public sealed class DailyDay
{
    public string date = "";
    public int version;
    public int seed;
    public string template = "";
    public bool played;
    public bool cleared;
    public bool clearedOnDay;
    public bool rewarded;
    /// <summary>The best clear: fewest taps, then least time; 0 before the first clear.</summary>
    public int bestTaps;
    public float bestSeconds;
    /// <summary>The best clear's recording, a file name in the daily folder; none before the first clear.</summary>
    public string? replay;
    /// <summary>The board hash the best clear ended on, which its playback must reach.</summary>
    public string? replayHash;
}
