namespace Sorvelle;

/// <summary>
/// A calendar day as the player's language writes it ("January 5", "1月5日", "5. Januar" …), from the
/// tables' "date.*" texts. Dates that are stored, sent or compared stay in the invariant form.
/// </summary>
public static class ShownDate
{
    public static string DayAndMonth(DateOnly date) =>
        Strings.Format("date.day_month", date.Day, Strings.Get("date.month." + date.Month.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
