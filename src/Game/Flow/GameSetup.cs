/*
 * Wires the game into one EngineHost: Install hands that host, or its preferences and resources,
 * to each subsystem in turn, while StartScene gives the name of the scene to open first.
 */
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Everything the game registers with a host before its first scene: scenes, templates, clips, tables.</summary>
public static class GameSetup
{
    public const string StartScene = LaunchScene.SceneName;

    public static void Install(EngineHost host)
    {
        Common.DeclareRecord(host.Prefs);
        DailyChallenge.DeclareRecord(host.Prefs);
        LanguageChoice.Apply(host);
        Physics2DModule.Of(host);
        BlobMerge.Engine.UI.UiSystem.For(host).KeyPressed += AccessibilitySettings.OnKey;
        LevelBuilder.RegisterProvider(host.Resources);
        BlobMaterials.Install(host);
        BoardSounds.Register(host.Resources);
        Olvane.PromptTemplates.Register(host.Resources);
        // The ranks are static, not held by the host, so a second Install in the same process
        // keeps the tables already loaded.
        if (MasterData.ranks is null) MasterData.Initialize();
        MainSceneBuilder.Register(host);
        LevelSelectSceneBuilder.Register(host);
        LaunchSceneBuilder.Register(host);
        EditorSceneBuilder.Register(host);
        Olvane.HyperCasual.ServiceTemplates.Register(host.Resources);
        // Passed as a function, so the sound manager is looked up when called; the
        // null-conditional yields null while there is no system service.
        Olvane.MusicDirector.Install(host, () => Olvane.HyperCasual.Core.systemService?.SoundManager);
        MyTownSceneBuilder.Register(host);
        DesktopControls.Install(host);
    }
}
