namespace Sorvelle;

/// <summary>
/// A daily level the main scene plays: the player's own run, or the playback of the date's best run
/// (<see cref="watch"/>), which shows it and changes no record.
/// </summary>
public sealed record DailySession(DailyLevel level, DailyWatch? watch = null)
{
    public bool watching => watch is not null;
}
