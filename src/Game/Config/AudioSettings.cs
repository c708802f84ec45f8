using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The player's sound and music switches, kept in the preferences store (1 on, 0 off, on by default) and
/// saved at once. They set the audio backend's effect and music group volumes, so every board sound and
/// every music loop obeys them, whoever plays it.
/// </summary>
public static class AudioSettings
{
    public const string SoundPrefsKey = "sound_on";
    public const string MusicPrefsKey = "music_on";

    public static bool soundOn => Prefs.GetInt(SoundPrefsKey, 1) == 1;
    public static bool musicOn => Prefs.GetInt(MusicPrefsKey, 1) == 1;

    public static void SetSound(bool on) => Set(SoundPrefsKey, on);
    public static void SetMusic(bool on) => Set(MusicPrefsKey, on);

    /// <summary>M: silences everything when anything sounds, else brings both back.</summary>
    public static void ToggleMute()
    {
        var anyOn = soundOn || musicOn;
        Set(SoundPrefsKey, !anyOn);
        Set(MusicPrefsKey, !anyOn);
    }

    /// <summary>Hands the stored switches to the audio backend; run at start-up and after each change.</summary>
    public static void Apply(EngineHost host)
    {
        var audio = AudioSystem.For(host);
        audio.SetVolume(AudioGroup.Effects, soundOn ? 1f : 0f);
        audio.SetVolume(AudioGroup.Music, musicOn ? 1f : 0f);
    }

    static void Set(string key, bool on)
    {
        var host = EngineHost.Current;
        if (host.Prefs.GetInt(key, 1) != (on ? 1 : 0))
        {
            host.Prefs.SetInt(key, on ? 1 : 0);
            host.Prefs.Save();
            host.Log.Info($"{key} = {(on ? 1 : 0)}");
        }
        Apply(host);
    }
}
