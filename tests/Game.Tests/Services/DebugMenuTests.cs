/*
 * Drives the debug menu as a tester would, by keypad taps, function keys and button clicks, and
 * checks that an ordinary run has none of it. A ServiceFixture with debug set boots the game; the
 * menu is opened by the hidden code, by F12 or by ShowDebugMenu, and its effects are read from
 * saved progress, the device, the scenes and the log. Closing the menu hides it, and the next
 * opening shows the same object again. Input is queued, so the host has to step before it takes
 * effect. The last two tests cover the frame-rate overlay's arithmetic and the sound manager.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

public class DebugMenuTests
{
    /// <summary>Presses the keypad cell of each digit through the real pointer path (screen points y up).</summary>
    static void TypeOnScreen(ServiceFixture f, string digits)
    {
        var device = f.Host.Device;
        var ui = UiSystem.For(f.Host);
        foreach (var d in digits)
        {
            // Turns '1' to '9' into cells 0 to 8; a '0' would fall outside the grid.
            var k = d - '1';
            // Aims at the middle of a cell in a 3 × 3 grid over the whole screen. For '5', k is 4,
            // so column 1 and row 1 give the centre of the screen. With y up, 1 to 3 form the
            // bottom row.
            var at = new Vector2((k % 3 + 0.5f) * device.RenderWidth / 3f, (k / 3 + 0.5f) * device.RenderHeight / 3f);
            ui.Enqueue(new PointerInput(PointerAction.Down, 0, at));
            // A step after the press and another after the release keep the two in separate
            // frames.
            f.Step();
            ui.Enqueue(new PointerInput(PointerAction.Up, 0, at));
            f.Step();
        }
    }

    /// <summary>
    /// Gives null until a menu has been made. The pattern { Visible: true } used by the callers is
    /// false both for no menu and for a hidden one.
    /// </summary>
    static DebugMenuBase? Menu(ServiceFixture f) => f.Host.Scenes.FindObjectOfType<DebugMenuBase>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_development_run_has_the_keypad_code_f12_the_debug_menu_and_the_debugger_gesture(bool debug)
    {
        using var f = new ServiceFixture(debug: debug);
        f.Seconds(2f);

        TypeOnScreen(f, DebugRun.DefaultPassword);
        // Comparing with debug lets one line demand the menu in a development run and its absence
        // in an ordinary one.
        Assert.Equal(debug, Menu(f) is { Visible: true });
        // Hidden again before the next way in is tried, so a menu left open cannot make that one
        // pass.
        Menu(f)?.Hide();
        UiSystem.For(f.Host).PressKey(GameKey.F12);
        f.Step();
        Assert.Equal(debug, Menu(f) is { Visible: true });
        Menu(f)?.Hide();
        f.Service.ShowDebugMenu();
        Assert.Equal(debug, Menu(f) is { Visible: true });

        // The shipped settings carry no code: a player's keypad is off whatever is tapped.
        Assert.Equal(debug ? DebugRun.DefaultPassword : new string(' ', 9), f.Service.hiddenCommand.password);
        Menu(f)?.Hide();
        var (w, h) = (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight);
        var ui = UiSystem.For(f.Host);
        Vector2[] corners = [new(5, h - 5), new(w - 5, h - 5), new(5, 5), new(w - 5, 5)];
        // Ids from 20 keep these touches apart from pointer 0, which typed the code. No release
        // follows, so all four stay held for the 10.5 s below.
        for (var i = 0; i < corners.Length; i++) ui.Enqueue(new PointerInput(PointerAction.Down, 20 + i, corners[i]));
        f.Seconds(10.5f);
        Assert.Equal(debug, f.Host.Scenes.FindObjectOfType<Olvane.Sdk.MediationDebuggerView>() is not null);
    }

    [Fact]
    public void The_hidden_command_opens_the_debug_menu_and_only_its_buttons_change_anything()
    {
        using var f = new ServiceFixture(debug: true);
        f.Seconds(2f);
        Assert.Null(Menu(f));
        // Stored text and progress are noted before the menu opens, to show later that opening it
        // changes neither.
        var before = f.StoredRecordText;
        var progress = Common.gameData.savedLevelIndex;

        TypeOnScreen(f, DebugRun.DefaultPassword);

        var menu = Menu(f)!;
        Assert.True(menu.Visible);
        Assert.StartsWith("app: " + f.Host.Device.ApplicationVersion + "\nbuild: ", menu.versionsText.Content);
        Assert.Matches(@"^\d+ x \d+ dpi=", menu.resolutionText.Content);
        // Group 0 alone has a value here; the other five lines keep their number and stay blank.
        Assert.Equal("0: " + f.Service.GetTestGroupRawValue(0) + "\n1: \n2: \n3: \n4: \n5: \n", menu.testGroupText.Content);
        // Gives a queued save time to reach the store before the text is compared.
        f.Seconds(1f);
        Assert.Equal(before, f.StoredRecordText);
        Assert.Equal(progress, Common.gameData.savedLevelIndex);

        menu.closeButton.Click();
        Assert.False(menu.Visible);
        TypeOnScreen(f, DebugRun.DefaultPassword);
        // The same object comes back, so references to the menu's controls stay usable after it is
        // closed.
        Assert.Same(menu, Menu(f));
        Assert.True(menu.Visible);
    }

    [Fact]
    public void A_wrong_code_opens_nothing()
    {
        using var f = new ServiceFixture(debug: true);
        f.Seconds(1f);
        TypeOnScreen(f, "1234");
        // The right code with its last digit replaced by 1. This is a wrong code only as long as
        // the default one does not end in 1.
        TypeOnScreen(f, DebugRun.DefaultPassword[..^1] + "1");

        Assert.Null(Menu(f));
    }

    [Fact]
    public void The_frame_rate_switch_shows_and_hides_the_overlay()
    {
        using var f = new ServiceFixture(debug: true);
        f.Seconds(1f);
        f.Service.ShowDebugMenu();
        var menu = Menu(f)!;

        menu.fpsToggle.IsOn = true;
        // The overlay needs some frames before it has figures to show.
        f.Seconds(1f);
        var overlay = f.Host.Scenes.FindObjectOfType<FpsView>()!;
        Assert.True(overlay.text.Enabled);
        Assert.StartsWith("AVG: ", overlay.text.Content);
        // Its own three lines, then the frame-time percentiles on a line of their own.
        var lines = overlay.text.Content.Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^MS P50 [0-9.]+ P95 [0-9.]+ P99 [0-9.]+ MAX [0-9.]+$", lines[3]);
        // Figures are written with one decimal, so 4 becomes "4.0". The first argument, 600, does
        // not appear in the line.
        Assert.Equal("MS P50 4.0 P95 9.5 P99 12.0 MAX 30.0", FpsView.PercentileLine(new FramePercentiles(600, 4, 9.5, 12, 30)));

        menu.fpsToggle.IsOn = false;
        // No step comes between, so the switch must hide the overlay at once.
        Assert.False(overlay.text.Enabled);
    }

    [Fact]
    public void Next_level_completes_the_level_being_played_once_and_nothing_on_other_screens()
    {
        using var f = new ServiceFixture(debug: true);
        // Opened first on the level-select screen, where no level runs: the click does nothing.
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, what: "the level-select screen");
        f.Service.ShowDebugMenu();
        var menu = Menu(f)!;
        // Saved progress is the measure throughout: unchanged by a click outside a level, one
        // higher after three clicks around a finished one.
        var level = Common.gameData.savedLevelIndex;
        menu.nextLevelButton.Click();
        f.Seconds(1f);
        Assert.Equal(level, Common.gameData.savedLevelIndex);
        menu.Hide();

        f.PlayLatestLevel();
        f.Service.ShowDebugMenu();
        menu.nextLevelButton.Click();
        // A second press lands in the complete sequence: the level counts once.
        menu.nextLevelButton.Click();
        f.Step();
        // A third press, one frame later, when the complete sequence is already under way.
        menu.nextLevelButton.Click();
        Assert.Equal(level + 1, Common.gameData.savedLevelIndex);

        // Back on the level-select screen after the level, the finished game's rule is gone too.
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, maxSeconds: 60, what: "the level-select screen again");
        menu.nextLevelButton.Click();
        f.Seconds(1f);
        Assert.Equal(level + 1, Common.gameData.savedLevelIndex);
        // The click outside a level is not silent: this log line tells the tester why nothing
        // happened.
        Assert.Contains(f.Test.Messages, m => m.Text == "Debug menu: no level is being played; Next level does nothing.");
    }

    [Fact]
    public void While_the_menu_shows_keys_reach_only_it_escape_closes_it_and_an_advertisement_comes_above_it()
    {
        using var f = new ServiceFixture(debug: true);
        // The manager is kept so that a restarted level, which would have another one, can be told
        // from the level left running.
        var manager = f.PlayLatestLevel();
        var colourBlind = AccessibilitySettings.colorBlind;
        f.Service.ShowDebugMenu();
        var menu = Menu(f)!;
        var ui = UiSystem.For(f.Host);

        // In the game these keys would switch the colour-blind setting and restart the level. The
        // assertions below show that neither got past the menu.
        foreach (var key in new[] { GameKey.C, GameKey.R }) ui.PressKey(key);
        f.Seconds(0.5f);
        Assert.Equal(colourBlind, AccessibilitySettings.colorBlind);
        Assert.Same(manager, f.Host.Scenes.FindObjectOfType<GameScene>()!.manager);
        Assert.Equal(IGameRule.State.Game, manager.state);

        // Escape is used up by closing the menu; passed on, it would also pause the game or bring
        // up the quit dialog.
        ui.PressKey(GameKey.Escape);
        f.Step(2);
        Assert.False(menu.Visible);
        Assert.False(f.Host.Scenes.FindObjectOfType<PauseController>()!.isPaused);
        Assert.Null(QuitDialog.Current);

        // The interstitial after a skipped level is drawn over the menu and takes the keys from it.
        f.Service.ShowDebugMenu();
        menu.nextLevelButton.Click();
        // The level's complete sequence runs before the interstitial, hence the long limit.
        f.StepUntil(() => f.Sdk.Mediation.Showing is not null, maxSeconds: 60, what: "the interstitial");
        var ad = f.Sdk.Mediation.Showing!;
        Assert.True(menu.Visible);
        // The top modal receives the keys. The menu is still visible, so it must lie below the
        // advertisement's panel.
        Assert.Same(ad.GameObject.GetComponent<ModalPanel>(), ui.TopModal);
    }

    [Fact]
    public void The_connection_switch_takes_the_simulated_network_away_and_gives_it_back()
    {
        using var f = new ServiceFixture(debug: true);
        f.Service.ShowDebugMenu();
        var menu = Menu(f)!;
        Assert.Equal("Connection: on", menu.connectionLabel.Content);

        menu.connectionButton.Click();
        // A frame for the change to reach the device and the label.
        f.Step();
        Assert.Equal(InternetReachability.NotReachable, f.Host.Device.Reachability);
        Assert.Equal("Connection: off", menu.connectionLabel.Content);

        menu.connectionButton.Click();
        f.Step();
        // Which kind of connection comes back is left open; it must merely be reachable.
        Assert.NotEqual(InternetReachability.NotReachable, f.Host.Device.Reachability);
        Assert.Equal("Connection: on", menu.connectionLabel.Content);
    }

    [Fact]
    public void The_overlay_converges_on_steady_frames_and_a_long_frame_pulls_the_spike_figure_down_more()
    {
        using var t = new TestHost();
        // The view is made without the game's services and fed by hand, so its figures depend on
        // these frame times alone.
        var view = FpsView.Template.Instantiate(GameObject.CreateUi("Canvas").Transform);
        view.Show(null);
        // Ten seconds of even frames, long enough for both averages to settle at 60.0.
        for (var i = 0; i < 600; i++) view.Step(1f / 60f);
        Assert.Contains("AVG: 60.0\nSPK: 60.0\n", view.text.Content);

        view.Step(0.5f);
        // The first five characters, "AVG: " or "SPK: ", are cut off, so "AVG: 60.0" parses as 60.
        // The assertion asks for a spike figure below a quarter of the average: about 3 against 24
        // / 4 = 6.
        var figures = view.text.Content.Split('\n').Take(2).Select(l => float.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // One frame of 0.5 s among sixtieths: the average falls to about 24, the spike figure to about 3.
        Assert.True(figures[1] < figures[0] / 4, $"AVG {figures[0]}, SPK {figures[1]}");
    }

    [Fact]
    public void The_service_carries_the_sound_manager_and_the_first_screen_starts_its_music()
    {
        using var f = new ServiceFixture();
        var sound = f.Service.SoundManager!;
        Assert.Equal(MusicLibrary.SoundRoot, sound.assetRootPath);
        // BgmName is null until a screen asks for music.
        f.StepUntil(() => sound.BgmName is not null, what: "music to be asked for");

        // The expected clip is derived from whichever scene is active, so the test does not name a
        // screen; that scene must have a theme.
        Assert.Equal(MusicLibrary.ClipName(MusicDirector.ThemeFor(f.Host.Scenes.Active.Name)!), sound.BgmName);
    }
}
