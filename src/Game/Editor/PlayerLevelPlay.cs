using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// A player's level to play in the game scene, and the scene to go back to when it is won or left
/// (the editor, or the level-select screen for "My levels" and <c>--play-level</c>).
/// </summary>
public static class PlayerLevelPlay
{
    public sealed record Session(LevelTemplate level, string returnScene);

    /// <summary>The host's slot for it: each host (a test's, the game's) has its own.</summary>
    sealed class Slot
    {
        public Session? Value;
    }

    static Slot Pending => EngineHost.Current.Services.GetOrInstall(() => new Slot());

    public static Session? session => Pending.Value;

    /// <summary>Opens the game scene on the level; it comes back to <paramref name="returnScene"/>.</summary>
    public static void Start(LevelTemplate level, string returnScene)
    {
        Pending.Value = new Session(level, returnScene);
        EngineHost.Current.Scenes.LoadScene(MainSceneBuilder.Name);
    }

    /// <summary>The level model the game manager plays: the template registered under its name, coloured by its palette.</summary>
    public static LevelModel Prepare(Session s)
    {
        var host = EngineHost.Current;
        host.Resources.Register(LevelModel.TemplateDirPath + "/" + s.level.name, LevelBuilder.ToPrefab(s.level));
        return new LevelModel(s.level.name, Palette(s.level.palette));
    }

    public static ColorModel Palette(string? path) =>
        (path is not null ? LevelBundle.LoadPalette(path) : null) ?? LevelBundle.LoadPalette(PlayerLevels.DefaultPalette)
        ?? new ColorModel([ColorModel.Fallback]);

    /// <summary>Back where the level was started from; the session ends.</summary>
    public static void Return()
    {
        var to = Pending.Value?.returnScene ?? GameScene.LevelSelectSceneName;
        Pending.Value = null;
        EngineHost.Current.Scenes.LoadScene(to);
    }

    /// <summary>What the header shows for a player's level: its name without the prefix.</summary>
    public static string Title(string templateName) =>
        (templateName.StartsWith(PlayerLevels.NamePrefix, StringComparison.Ordinal) ? templateName[PlayerLevels.NamePrefix.Length..] : templateName).ToUpperInvariant();
}
