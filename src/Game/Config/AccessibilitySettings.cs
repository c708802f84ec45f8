using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The player's colour-blind and reduced-motion settings, kept in the preferences store (1 on, 0 off)
/// and saved at once. Desktop shortcuts: C toggles colour-blind mode, N reduced motion (M mutes).
/// </summary>
public static class AccessibilitySettings
{
    public const string ColorBlindPrefsKey = "colorblind_mode";
    public const string ReducedMotionPrefsKey = "reduced_motion";
    public const GameKey ColorBlindKey = GameKey.C;
    public const GameKey ReducedMotionKey = GameKey.N;

    public static bool colorBlind => Prefs.GetInt(ColorBlindPrefsKey, 0) == 1;
    public static bool reducedMotion => Prefs.GetInt(ReducedMotionPrefsKey, 0) == 1;

    public static void SetColorBlind(bool on) => Set(ColorBlindPrefsKey, on);
    public static void SetReducedMotion(bool on) => Set(ReducedMotionPrefsKey, on);

    /// <summary>The shortcut handler for pressed keys; other keys are left alone.</summary>
    public static void OnKey(GameKey key)
    {
        if (key == ColorBlindKey) SetColorBlind(!colorBlind);
        else if (key == ReducedMotionKey) SetReducedMotion(!reducedMotion);
    }

    static void Set(string key, bool on)
    {
        if (Prefs.HasKey(key) && Prefs.GetInt(key) == (on ? 1 : 0)) return;
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
        Log.Info($"{key} = {(on ? 1 : 0)}");
    }
}
