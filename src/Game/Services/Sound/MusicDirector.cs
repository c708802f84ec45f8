using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// Plays each screen's music loop when its scene loads, cross-fading from the previous one: the new loop
/// starts at once and swells in quickly while the old one fades out under it. Fades run in decibels, so
/// a slow fade-in would sit far below hearing for most of its length; the short one keeps the louder of
/// the two loops within about 9 dB of full level throughout the change.
/// </summary>
public sealed class MusicDirector
{
    public const float Volume = -9f;
    public const float FadeOut = 1.6f;
    public const float FadeIn = 0.2f;
    public const float Overlap = FadeOut;

    static readonly Dictionary<string, string> ThemeByScene = new(StringComparer.Ordinal)
    {
        ["Sorvelle/Scenes/MainScene"] = "board",
        ["Sorvelle/Scenes/LevelSelectScene"] = "level_select",
        ["Sorvelle/Scenes/MyTownScene"] = "town",
    };

    readonly Func<SoundManager?> _soundManager;
    bool _preloaded;

    MusicDirector(Func<SoundManager?> soundManager) => _soundManager = soundManager;

    /// <summary>Follows the host's scene loads from now on.</summary>
    public static MusicDirector Install(EngineHost host, Func<SoundManager?> soundManager)
    {
        var director = new MusicDirector(soundManager);
        host.Scenes.SceneLoaded += scene => director.OnSceneLoaded(scene.Name);
        return director;
    }

    public static string? ThemeFor(string sceneName) => ThemeByScene.GetValueOrDefault(sceneName);

    void OnSceneLoaded(string sceneName)
    {
        var manager = _soundManager();
        if (manager is null || !manager.IsAlive()) return;
        // A scene without a loop of its own keeps whatever plays.
        if (ThemeFor(sceneName) is not { } theme) return;
        manager.PlayBgm(MusicLibrary.ClipName(theme), Volume, loop: true, FadeOut, FadeIn, Overlap);
        // Every loop is built ahead, so no later change waits for one while the old loop fades away.
        if (!_preloaded)
        {
            manager.Preload(MusicTheme.All.Select(t => MusicLibrary.ClipName(t.Name)));
            _preloaded = true;
        }
    }
}
