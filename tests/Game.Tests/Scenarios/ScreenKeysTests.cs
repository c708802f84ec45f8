/*
 * Sends keys through UiSystem.PressKey and checks the result after stepping frames, because a key
 * acts when a frame runs, not when it is pressed. The quit dialog is tested on a bare TestHost
 * with the level-select scene loaded, the mute notice in a playable level.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class ScreenKeysTests
{
    [Fact]
    public void Escape_on_the_level_select_screen_asks_whether_to_quit_and_escape_again_keeps_playing()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        // An empty object is enough of a scene here, since the dialog and the keys do not depend
        // on its content.
        if (!t.Host.Scenes.IsRegistered(LaunchScene.LevelSelectSceneName))
            t.Host.Scenes.Register(LaunchScene.LevelSelectSceneName, () => new GameObject("LevelSelect"));
        t.Host.Scenes.LoadScene(LaunchScene.LevelSelectSceneName);
        t.Step();
        var ui = UiSystem.For(t.Host);

        ui.PressKey(GameKey.Escape);
        t.Step();
        var dialog = QuitDialog.Current;
        Assert.NotNull(dialog);
        Assert.Equal(Strings.Get(QuitDialog.QuestionKey), dialog.GameObject.GetComponentsInChildren<Text>().First().Content);

        // The key that opened the dialog also closes it, and that counts as staying.
        ui.PressKey(GameKey.Escape);
        t.Step(2);
        Assert.Null(QuitDialog.Current);
        Assert.False(t.Host.QuitRequested);

        // M works on every screen.
        ui.PressKey(GameKey.M);
        t.Step();
        Assert.False(AudioSettings.soundOn);
        Assert.Equal(0f, AudioSystem.For(t.Host).VolumeOf(AudioGroup.Effects));
    }

    [Fact]
    public void The_mute_key_says_on_screen_whether_the_sound_went_off_or_came_back()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        var ui = UiSystem.For(g.Host);

        ui.PressKey(GameKey.M);
        g.Step();
        Assert.Equal("Sound off", ScreenNotice.Current?.shownText);
        ui.PressKey(GameKey.M);
        g.Step();
        Assert.Equal("Sound on", ScreenNotice.Current?.shownText);
        // Half a second past the hold time leaves room for the notice to go. The notice object
        // remains; its text becomes null.
        g.Seconds(ScreenNotice.HoldSeconds + 0.5f);
        Assert.Null(ScreenNotice.Current!.shownText);
    }
}
