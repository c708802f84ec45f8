/*
 * Covers everything that holds the game: the pause panel, the other modal dialogs, losing the
 * window's focus and a showing advertisement. Keys go in through UiSystem and taps through the
 * pointer path, then the tests step frames and compare. Board states are compared as text made by
 * Snapshot, taken before and after a stretch of held time. The clock can be held for several
 * reasons at once, so tests ask either for one reason by name or whether any is left. Tests that
 * need play time, analytics or advertisements use ServiceFixture instead of GameFixture.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane;
using Olvane.HyperCasual;
using Olvane.Sdk.Review;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class PauseTests
{
    // Two touching pairs on the floor and two bubbles still falling: a merge and physics both in flight.
    static LevelTemplate Board() => Boards.Designed(9,
        [.. Boards.Row(2, 1), Boards.Bubble(3f, 0.52f, 2), Boards.Bubble(4.05f, 0.52f, 2), Boards.Bubble(-3f, 6f, 3), Boards.Bubble(-2.5f, 9f, 4)]);

    static PauseController Pause(GameFixture g) => g.Host.Scenes.FindObjectOfType<PauseController>()!;

    /// <summary>
    /// Gives each key a frame of its own, so a sequence such as Escape, Down, Enter acts in order
    /// and the last key has been handled on return.
    /// </summary>
    static void Press(GameFixture g, params GameKey[] keys)
    {
        foreach (var key in keys)
        {
            UiSystem.For(g.Host).PressKey(key);
            g.Step();
        }
    }

    /// <summary>
    /// The rect's centre goes to TapScreen as it is, without the camera projection that a bubble's
    /// position needs.
    /// </summary>
    static Vector2 CentreOf(Component c)
    {
        var p = c.GameObject.RectTransform.WorldCenter;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Writes position, scale, both values and validity of every bubble, plus the merging flag.
    /// Speeds aren't included, so a change of speed alone shows up only once the bubbles have moved
    /// on.
    /// </summary>
    static string Snapshot(GameFixture g) => string.Join("\n", g.Level.allBalls.Select(b =>
        $"{b.Transform.Position} {b.Transform.LocalScale} {b.mergeValue} {b.displayValue} {b.valid}")) + $"\nmerging={g.Level.merging}";

    /// <summary>Plays the board, taps a merge, runs a few frames into it, optionally pauses for 5 s, then plays on.</summary>
    static (string AtPause, string AfterPause, string End) Play(bool pause)
    {
        using var g = new GameFixture(board: Board());
        g.WaitUntilPlayable();
        g.Tap(g.Level.allBalls[0]);
        g.Step(6);
        // Guards the test's point: the pause has to land in the middle of a merge.
        Assert.True(g.Level.merging);
        var atPause = Snapshot(g);
        // The run without a pause returns the same text for both; its caller uses the end state
        // alone.
        var afterPause = atPause;
        if (pause)
        {
            Press(g, GameKey.Escape);
            Assert.True(Pause(g).isPaused);
            // The board still moved during the frame that read Escape, so the state to compare
            // with is taken again here.
            atPause = Snapshot(g);
            g.Seconds(5f);
            afterPause = Snapshot(g);
            // The frame that reads this Escape must not move the board. Both runs then play the
            // same frames, 6 + 1 and the last 2 s, and can end alike to the digit.
            Press(g, GameKey.Escape);
            Assert.False(g.Host.Clock.IsPaused);
        }
        // The frame that reads Escape is still played in full.
        else g.Step();
        g.Seconds(2f);
        return (atPause, afterPause, Snapshot(g));
    }

    [Fact]
    public void Five_seconds_of_pause_leave_the_board_as_it_was_and_resuming_continues_exactly_as_if_never_paused()
    {
        var paused = Play(pause: true);
        var straight = Play(pause: false);
        Assert.Equal(paused.AtPause, paused.AfterPause);
        Assert.Equal(straight.End, paused.End);
        // Without this a board that had simply stopped moving would satisfy the two checks above.
        Assert.NotEqual(paused.AtPause, paused.End);
    }

    [Fact]
    public void While_paused_no_tap_reaches_the_board_and_none_is_remembered_for_later()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        Pause(g).Open();
        var before = Snapshot(g);
        g.Tap(g.Level.allBalls[0]);
        g.Step(10);
        Assert.False(g.Level.merging);
        Assert.Empty(g.SoundingClips);
        Assert.Equal(before, Snapshot(g));

        Pause(g).Resume();
        // Gives a remembered tap a second to start its merge after the pause is over.
        g.Seconds(1f);
        Assert.False(g.Level.merging);
        Assert.All(g.Level.allBalls, b => Assert.Equal(1, b.mergeValue));
    }

    [Fact]
    public void The_board_stands_still_between_the_frame_the_panel_opens_and_the_frame_it_closes()
    {
        using var g = new GameFixture(board: Board());
        g.WaitUntilPlayable();
        g.Tap(g.Level.allBalls[0]);
        g.Step(6);
        Pause(g).Open();
        // No frame is stepped between Open and this snapshot, so opening the panel from code has
        // to hold the board at once.
        var opened = Snapshot(g);
        g.Seconds(5f);
        // Uses True so that a failure prints both snapshots in full.
        Assert.True(opened == Snapshot(g), opened + "\n----\n" + Snapshot(g));
        // The merge is still unfinished after 5 s, far longer than it takes when time runs.
        Assert.True(g.Level.merging);
    }

    [Fact]
    public void Restart_from_the_panel_is_a_retry_of_the_level_and_r_restarts_only_while_no_panel_is_open()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        var first = g.Level;
        // Escape opens the panel with the focus on Resume, Down moves it to Restart, Enter presses
        // it.
        Press(g, GameKey.Escape, GameKey.Down, GameKey.Enter);

        Assert.False(Pause(g).isPaused);
        Assert.False(g.Host.Clock.IsPaused);
        // A retry builds a new Level object, so the wait compares references; the state alone
        // could still belong to the old level.
        g.StepUntil(() => g.Manager.level != first && g.Manager.state == IGameRule.State.Game, 5f, "the level set up again");
        Assert.Equal(1, Common.gameData.GetRetriedCountOfLevel("Level_001"));
        Assert.Contains(g.Test.Messages, m => m.Text == "[GameManager] Failed Level");

        g.WaitUntilPlayable();
        Pause(g).Open();
        Press(g, GameKey.R);
        // Allows time for a wrong retry to be counted. The count has to stay at 1 until the panel
        // is closed and R is pressed again.
        g.Seconds(1f);
        Assert.Equal(1, Common.gameData.GetRetriedCountOfLevel("Level_001"));

        Pause(g).Resume();
        Press(g, GameKey.R);
        g.StepUntil(() => Common.gameData.GetRetriedCountOfLevel("Level_001") == 2, 2f, "the second retry");
    }

    [Fact]
    public void Outside_a_level_in_play_restart_is_greyed_and_skipped_by_the_focus()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        // Ends the level directly, so the panel opens while the manager is in the Complete state.
        g.Manager.CompleteLevel();
        var pause = Pause(g);
        pause.Open();
        Assert.False(pause.panel.restartButton.Interactable);
        Press(g, GameKey.Down);
        // One Down from Resume lands on the sound button, because the greyed Restart between them
        // is passed over.
        Assert.Same(pause.panel.soundButton, pause.panel.modal.Focused);
        // Calls Restart past its greyed button: the method itself has to refuse outside a level in
        // play.
        pause.Restart();
        Assert.Equal(0, Common.gameData.GetRetriedCountOfLevel("Level_001"));
        Assert.Equal(IGameRule.State.Complete, g.Manager.state);
    }

    [Fact]
    public void The_headers_pause_button_opens_the_panel_and_its_resume_button_closes_it()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        var header = (GameHeader)g.Manager.vc.gameHeader;
        g.TapScreen(CentreOf(header._pauseButton!));
        g.Step(2);
        var pause = Pause(g);
        Assert.True(pause.isPaused);
        // Asks for the panel's own reason; after Resume the last check asks that no reason at all
        // is left.
        Assert.True(g.Host.Clock.IsPausedFor(PauseController.PauseReason));

        g.TapScreen(CentreOf(pause.panel.resumeButton));
        g.Step(2);
        Assert.False(pause.isPaused);
        Assert.False(g.Host.Clock.IsPaused);
    }

    /// <summary>
    /// A new value needs a case in OpenModal and an InlineData row. Without the case nothing opens
    /// and the IsModalOpen check fails.
    /// </summary>
    public enum Modal { Pause, Quit, Consent, Review, NoConnection }

    static void OpenModal(GameFixture g, Modal modal)
    {
        var canvas = g.Manager.vc.uiViews.canvasRoot!.Transform;
        switch (modal)
        {
            case Modal.Pause: Pause(g).Open(); break;
            case Modal.Quit: QuitDialog.Open(); break;
            case Modal.Consent: GdprDialog.Template.Instantiate(canvas); break;
            case Modal.Review: ReviewDialog.Open(); break;
            case Modal.NoConnection:
                var window = NoConnectionWindow.Instantiate(canvas)!;
                window.ManualStart(30f);
                window.Show();
                break;
        }
        g.Step();
    }

    [Theory]
    [InlineData(Modal.Pause)]
    [InlineData(Modal.Quit)]
    [InlineData(Modal.Consent)]
    [InlineData(Modal.Review)]
    [InlineData(Modal.NoConnection)]
    public void No_game_key_acts_while_a_modal_panel_is_shown(Modal modal)
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        OpenModal(g, modal);
        Assert.True(UiSystem.For(g.Host).IsModalOpen);
        // Enter is left out, since it would press the focused button of the panel.
        Press(g, GameKey.R, GameKey.M, GameKey.Left, GameKey.Right);
        g.Seconds(1f);

        // Each value would give away one key that got through: R would raise the retry count and M
        // would turn sound and music off.
        Assert.Equal(0, Common.gameData.GetRetriedCountOfLevel("Level_001"));
        Assert.Equal(IGameRule.State.Game, g.Manager.state);
        Assert.True(AudioSettings.soundOn);
        Assert.True(AudioSettings.musicOn);
        Assert.False(g.Host.QuitRequested);
        // Escape belongs to the panel: the board's pause never opens under another panel.
        if (modal != Modal.Pause)
        {
            Press(g, GameKey.Escape);
            Assert.False(Pause(g).isPaused);
        }
    }

    [Fact]
    public void Pressing_M_mutes_effects_and_music_together_and_the_switches_are_stored_and_applied_at_the_next_start()
    {
        // Both fixtures share this folder, so the second one starts from what the first stored.
        // Its random name keeps runs apart, and it is deleted after both are disposed.
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new GameFixture(dataFolder: folder, board: Boards.Designed(9, Boards.Row(2, 1))))
            {
                var audio = AudioSystem.For(g.Host);
                Press(g, GameKey.M);
                Assert.Equal(0f, audio.VolumeOf(AudioGroup.Effects));
                Assert.Equal(0f, audio.VolumeOf(AudioGroup.Music));
                Press(g, GameKey.M);
                Assert.Equal(1f, audio.VolumeOf(AudioGroup.Effects));

                // Music alone off through the panel; M then silences what still sounds.
                var pause = Pause(g);
                pause.Open();
                g.TapScreen(CentreOf(pause.panel.musicButton));
                g.Step(2);
                Assert.Equal("Music: Off", pause.panel.musicButton.GameObject.GetComponentInChildren<Text>()!.Content);
                Assert.Equal(0f, audio.VolumeOf(AudioGroup.Music));
                Assert.Equal(1f, audio.VolumeOf(AudioGroup.Effects));
                pause.Resume();
                // With music already off and effects on, M turns the effects off too. It doesn't
                // flip each switch separately, which would have brought the music back.
                Press(g, GameKey.M);
                Assert.False(AudioSettings.soundOn);

                // A board sound started now is silent on the device.
                g.WaitUntilPlayable();
                g.Tap(g.Level.allBalls[0]);
                // Waits for a voice to exist, because the check on the next line would pass on an
                // empty list. Muted sounds still start; they play at volume 0.
                g.StepUntil(() => audio.Voices.Count > 0, 2f, "a merge sound");
                Assert.All(audio.Voices, v => Assert.Equal(0f, v.Volume));
            }
            // Starts without the test board, as the stored switches are all that matters here.
            using (var again = new GameFixture(dataFolder: folder))
            {
                Assert.False(AudioSettings.soundOn);
                Assert.Equal(0f, AudioSystem.For(again.Host).VolumeOf(AudioGroup.Effects));
                Assert.Equal(0f, AudioSystem.For(again.Host).VolumeOf(AudioGroup.Music));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Every_switch_of_the_panel_flips_its_stored_setting_and_shows_it()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        var pause = Pause(g);
        pause.Open();
        // Each setting is a function, so it is read afresh before and after the click.
        var switches = new (Button Button, Func<bool> Setting)[]
        {
            (pause.panel.soundButton, () => AudioSettings.soundOn),
            (pause.panel.musicButton, () => AudioSettings.musicOn),
            (pause.panel.colorBlindButton, () => AccessibilitySettings.colorBlind),
            (pause.panel.reducedMotionButton, () => AccessibilitySettings.reducedMotion),
        };
        // Flips each switch once from whatever value it starts with and checks the stored setting
        // and the label's ending together, so neither can change alone.
        foreach (var (button, setting) in switches)
        {
            var before = setting();
            button.Click();
            g.Step();
            Assert.NotEqual(before, setting());
            Assert.EndsWith(setting() ? ": On" : ": Off", button.GameObject.GetComponentInChildren<Text>()!.Content);
        }
        // Headless there is no window to make full screen: the switch is greyed and skipped.
        Assert.False(pause.panel.fullScreenButton.Interactable);
    }

    [Fact]
    public void Losing_the_focus_during_a_level_pauses_with_the_panel_that_stays_open_when_the_window_comes_back()
    {
        using var g = new GameFixture(board: Board());
        g.WaitUntilPlayable();
        g.Host.Device.SetSuspended(true);
        g.Step();
        var pause = Pause(g);
        Assert.True(pause.isPaused);
        Assert.True(g.Host.Clock.IsPausedFor(DesktopControls.FocusPauseReason));

        g.Host.Device.SetSuspended(false);
        // Taken once the window is back and before any frame runs, so the 2 s that follow have to
        // leave the board untouched.
        var back = Snapshot(g);
        g.Seconds(2f);
        Assert.True(pause.isPaused);
        Assert.Equal(back, Snapshot(g));
        pause.Resume();
        // The panel and the focus loss both held the clock; Resume has to leave neither behind.
        Assert.False(g.Host.Clock.IsPaused);
    }

    [Fact]
    public void Losing_the_focus_outside_a_level_holds_time_without_a_panel_until_the_window_comes_back()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        g.Manager.CompleteLevel();
        g.Host.Device.SetSuspended(true);
        // Read straight after the suspension without a step, and compared for equality: not a
        // single frame may add time.
        var time = g.Host.Clock.Time;
        g.Seconds(2f);
        Assert.Equal(time, g.Host.Clock.Time);
        Assert.False(Pause(g).isPaused);

        g.Host.Device.SetSuspended(false);
        g.Step();
        Assert.True(g.Host.Clock.Time > time);
    }

    [Fact]
    public void The_no_connection_window_still_closes_while_the_game_is_paused()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        var window = NoConnectionWindow.Instantiate(g.Manager.vc.uiViews.canvasRoot!.Transform)!;
        window.ManualStart(30f);
        g.Host.Device.Reachability = InternetReachability.NotReachable;
        window.Show();
        Pause(g).Open();
        g.Host.Device.Reachability = InternetReachability.Reachable;
        // The test drives the window itself, calling ManualUpdate after each frame. It gives up
        // after 60 frames, and a window still visible then fails the check below.
        for (var i = 0; i < 60 && window.Visible; i++)
        {
            g.Step();
            window.ManualUpdate(Time.DeltaTime);
        }
        Assert.False(window.Visible);
        Assert.True(Pause(g).isPaused);
    }

    [Fact]
    public void Play_time_stands_still_while_paused_and_restart_reaches_analytics_and_pacing_as_a_retry()
    {
        var board = Boards.CodeNumber(moves: 10, ballAmount: 12, goals: [(0, 40)]);
        // The board has to be registered before the service boots, so that it replaces the first
        // level's template by the time the level is loaded.
        using var f = new BlobMerge.Game.Tests.Services.ServiceFixture(beforeBoot: h =>
            h.Resources.Register(LevelModel.TemplateDirPath + "/" + board.name, LevelBuilder.ToPrefab(board)));
        f.PlayLatestLevel();
        var pause = f.Host.Scenes.FindObjectOfType<PauseController>()!;

        pause.Open();
        f.Step();
        // Taken one frame after opening, so that the frame in which the pause takes hold isn't
        // counted against it.
        var atPause = f.Service.TotalPlayTime;
        f.Seconds(5f);
        Assert.Equal(atPause, f.Service.TotalPlayTime);

        pause.Resume();
        f.Seconds(1f);
        // Asks for 0.9 of the second that was played, which leaves room for the frames around the
        // resume.
        Assert.True(f.Service.TotalPlayTime > atPause + 0.9);

        pause.Open();
        pause.panel.restartButton.Click();
        f.Seconds(1f);
        Assert.Single(f.Named("ov_level_retry"));
        // A code-number level asks the pacing for an interstitial on a retry.
        Assert.Contains(f.InfoLines, l => l.StartsWith("広告:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_advertisement_takes_no_game_key_and_counts_down_in_real_time_while_the_game_is_held()
    {
        // The close button is due after 2 s and the automatic close after 60, so the advertisement
        // can't end by itself while the test runs.
        using var f = new BlobMerge.Game.Tests.Services.ServiceFixture(sdk: s => { s.interstitialSeconds = 2; s.autoCloseSeconds = 60; });
        f.PlayLatestLevel();
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        var show = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        // Read without a step: the routine has to put the advertisement up as soon as it is
        // started.
        var ad = f.Sdk.Mediation.Showing!;
        var pause = f.Host.Scenes.FindObjectOfType<PauseController>()!;
        var manager = f.Host.Scenes.FindObjectOfType<GameScene>()!.manager!;
        // The checks after the loop match the keys: Escape would have opened the pause, R changed
        // the level's state and M muted the sound.
        foreach (var key in new[] { GameKey.R, GameKey.M, GameKey.Escape })
        {
            UiSystem.For(f.Host).PressKey(key);
            f.Step();
        }
        Assert.False(pause.isPaused);
        Assert.Equal(IGameRule.State.Game, manager.state);
        Assert.True(AudioSettings.soundOn);

        // The window goes away: the board is held, the advertisement's countdown is not.
        f.Host.Device.SetSuspended(true);
        // Slightly more than the 2 s countdown. The close button has to appear although the game
        // clock is held all the while.
        f.Seconds(2.2f);
        Assert.True(f.Host.Clock.IsPaused);
        Assert.NotNull(ad.CloseButtonScreenPoint);
        // Back again: the pause panel the focus loss opened waits under the advertisement, which keeps the keys.
        f.Host.Device.SetSuspended(false);
        // The first Escape came before the close button and did nothing. This one closes the
        // advertisement and ends the routine, and must not reach the pause panel below.
        UiSystem.For(f.Host).PressKey(GameKey.Escape);
        f.Step(2);
        Assert.True(show.IsDone);
        Assert.Null(f.Sdk.Mediation.Showing);
        Assert.True(pause.isPaused);
    }

    [Fact]
    public void Quit_asks_first_cancel_and_escape_keep_playing_and_quit_saves_and_ends_with_exit_code_zero()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        var pause = Pause(g);
        pause.Open();
        pause.panel.quitButton.Click();
        g.Step();
        var dialog = QuitDialog.Current!;
        // The question lies on top of the pause panel, so it is the one that gets the keys.
        Assert.Same(dialog.Modal, UiSystem.For(g.Host).TopModal);

        // Escape closes the question, not the pause under it; Enter on the opening focus is Cancel.
        Press(g, GameKey.Escape);
        Assert.Null(QuitDialog.Current);
        Assert.True(pause.isPaused);
        pause.panel.quitButton.Click();
        Press(g, GameKey.Enter);
        Assert.False(g.Host.QuitRequested);
        Assert.Null(QuitDialog.Current);

        // Changes a setting just before quitting, so there is something for the quit to write.
        AudioSettings.SetMusic(false);
        QuitDialog.Open();
        // Right moves the focus from Cancel to Quit, and Enter confirms it.
        Press(g, GameKey.Right, GameKey.Enter);
        Assert.True(g.Host.QuitRequested);
        Assert.Equal(0, g.Host.ExitCode);
        // The file is read while the fixture is still alive, so the write has to come from
        // quitting and not from the clean-up.
        Assert.Contains("\"music_on\"", File.ReadAllText(g.Host.Prefs.FilePath));
    }
}
