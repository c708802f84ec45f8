namespace Sorvelle;

/// <summary>
/// The daily challenge's record in the preferences store, apart from the progress record: no daily run
/// moves the next level or touches a shipped level's data. <see cref="lastSeenDate"/> is the latest date
/// the clock has shown, so a clock set back is noticed (and logged) rather than trusted.
/// </summary>
public sealed class DailyData
{
    public List<DailyDay> days = new();
    public string lastSeenDate = "";
}
