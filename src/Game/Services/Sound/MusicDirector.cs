using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// Plays each screen's music loop when its scene loads, cross-fading from the previous one: the old
/// loop fades out while the new one, started a little before the fade ends, fades in.
/// </summary>
public sealed class MusicDirector
{
    public const float Volume = -9f;
    public const float FadeOut = 1.2f;
    public const float FadeIn = 1.5f;
    public const float Overlap = 0.9f;

    static readonly Dictionary<string, string> ThemeByScene = new(StringComparer.Ordinal)
    {
        ["Sorvelle/Scenes/MainScene"] = "board",
        ["Sorvelle/Scenes/LevelSelectScene"] = "level_select",
        ["Sorvelle/Scenes/MyTownScene"] = "town",
    };

    readonly Func<SoundManager?> _soundManager;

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
    }
}
