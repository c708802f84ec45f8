/*
 * Forwards calls to the store of whichever host EngineHost.Current gives at that moment and keeps
 * no state here. Setters and DeleteKey change values in memory; Save writes them to disk and
 * answers false when that failed or was refused.
 */
namespace BlobMerge.Engine;

/// <summary>Short access to the running host's preferences.</summary>
public static class Prefs
{
    static PreferencesStore P => EngineHost.Current.Prefs;
    public static bool HasKey(string key) => P.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static bool Save() => P.Save();
}
