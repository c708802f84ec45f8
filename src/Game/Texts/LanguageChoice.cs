using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Which language the game speaks: <c>--lang</c> for one run, else the player's choice kept in the
/// preferences store, else the system's language. A choice is saved at once and shown at once.
/// </summary>
public static class LanguageChoice
{
    public const string PrefsKey = "language";

    /// <summary>Picks the language at start-up. <paramref name="forRun"/> is the command line's code, already checked.</summary>
    public static Language Apply(EngineHost host, Language? forRun = null)
    {
        var language = forRun ?? Stored(host) ?? Language.FromLocale(host.Device.Locale);
        var strings = Strings.For(host);
        // Every table is read now, so a damaged one is named at the start, not when a player picks it.
        foreach (var each in Language.All) strings.Table(each);
        strings.Use(language);
        return language;
    }

    static Language? Stored(EngineHost host)
    {
        if (!host.Prefs.HasKey(PrefsKey)) return null;
        var code = host.Prefs.GetString(PrefsKey);
        if (Language.FromCode(code) is { } language) return language;
        host.Log.Warning($"The stored language \"{code}\" is not one the game speaks; the system's language is used.");
        return null;
    }

    /// <summary>The player's choice: shown at once and kept for the next runs.</summary>
    public static void Choose(Language language)
    {
        var host = EngineHost.Current;
        host.Prefs.SetString(PrefsKey, language.Code);
        host.Prefs.Save();
        Strings.For(host).Use(language);
    }

    /// <summary>The language after the current one, in the choice's order (the desktop shortcut steps through them).</summary>
    public static Language Next()
    {
        var all = Language.All;
        var at = all.ToList().IndexOf(Strings.Current);
        return all[(at + 1) % all.Count];
    }
}
