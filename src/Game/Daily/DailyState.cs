namespace Sorvelle;

/// <summary>How a date stands for the player, as the daily bubble and the calendar show it.</summary>
public enum DailyState
{
    /// <summary>Not started yet.</summary>
    New,
    /// <summary>Started, not cleared.</summary>
    Played,
    /// <summary>Cleared on the date itself: it counts for the streak.</summary>
    Cleared,
    /// <summary>Cleared on a later day: stars, but no streak.</summary>
    ClearedLate,
    /// <summary>A past date never cleared.</summary>
    Missed,
}
