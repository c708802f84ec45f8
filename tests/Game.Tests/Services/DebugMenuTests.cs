/*
 * Exercises the hidden debug menu, its buttons, the frame-rate overlay and the start of the music.
 * The keypad tests send real pointer input through TypeOnScreen, while the others call
 * ShowDebugMenu and press the controls directly. Menu looks the menu up in the scenes, so a null
 * result means that none has been made. The overlay's arithmetic is tested on a bare TestHost with
 * hand-fed frame times.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using BlobMerge.Engine.UI;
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
            // The screen is a grid of 3 × 3 cells with 1 at the bottom left, as y points up. For
            // '5' k is 4, column 1 and row 1, which gives the screen centre. Only 1 to 9 fit: '0'
            // would give k = -1 and a point left of the screen.
            var k = d - '1';
            var at = new Vector2((k % 3 + 0.5f) * device.RenderWidth / 3f, (k / 3 + 0.5f) * device.RenderHeight / 3f);
            // Down and Up each get a frame of their own, so two equal digits in a row count as two
            // presses.
            ui.Enqueue(new PointerInput(PointerAction.Down, 0, at));
            f.Step();
            ui.Enqueue(new PointerInput(PointerAction.Up, 0, at));
            f.Step();
        }
    }

    static DebugMenuBase? Menu(ServiceFixture f) => f.Host.Scenes.FindObjectOfType<DebugMenuBase>();

    [Fact]
    public void The_hidden_command_opens_the_debug_menu_and_only_its_buttons_change_anything()
    {
        using var f = new ServiceFixture();
        f.Seconds(2f);
        var password = PromptSettings.Load().debugMenuPassword;
        Assert.False(string.IsNullOrEmpty(password));
        Assert.Null(Menu(f));
        // Record and progress are taken before the code is typed and compared after the menu has
        // been open for a second: opening it must not change the save.
        var before = f.StoredRecordText;
        var progress = Common.gameData.savedLevelIndex;

        TypeOnScreen(f, password);

        var menu = Menu(f)!;
        Assert.True(menu.Visible);
        Assert.StartsWith("app: " + f.Host.Device.ApplicationVersion + "\nbuild: ", menu.versionsText.Content);
        Assert.Matches(@"^\d+ x \d+ dpi=", menu.resolutionText.Content);
        Assert.StartsWith("0: ", menu.testGroupText.Content);
        Assert.Equal(6, menu.testGroupText.Content.Count(c => c == '\n'));
        f.Seconds(1f);
        Assert.Equal(before, f.StoredRecordText);
        Assert.Equal(progress, Common.gameData.savedLevelIndex);

        menu.closeButton.Click();
        Assert.False(menu.Visible);
        TypeOnScreen(f, password);
        // Closing only hides the menu. Typing the code again must show the same instance and not
        // build a second one.
        Assert.Same(menu, Menu(f));
        Assert.True(menu.Visible);
    }

    [Fact]
    public void A_wrong_code_opens_nothing()
    {
        using var f = new ServiceFixture();
        f.Seconds(1f);
        // Relies on the configured password not being completed by these four digits.
        TypeOnScreen(f, "1234");

        Assert.Null(Menu(f));
    }

    [Fact]
    public void The_frame_rate_switch_shows_and_hides_the_overlay()
    {
        using var f = new ServiceFixture();
        f.Seconds(1f);
        f.Service.ShowDebugMenu();
        var menu = Menu(f)!;

        // Setting IsOn acts like pressing the switch; the overlay is looked up afterwards, since
        // the switch is what brings it up.
        menu.fpsToggle.IsOn = true;
        f.Seconds(1f);
        var overlay = f.Host.Scenes.FindObjectOfType<FpsView>()!;
        Assert.True(overlay.text.Enabled);
        Assert.StartsWith("AVG: ", overlay.text.Content);
        // Its own three lines, then the frame-time percentiles on a line of their own.
        var lines = overlay.text.Content.Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^MS P50 [0-9.]+ P95 [0-9.]+ P99 [0-9.]+ MAX [0-9.]+$", lines[3]);
        // The four figures after the first argument are printed with one decimal, so 4 becomes
        // 4.0; the leading 600 does not appear in the line.
        Assert.Equal("MS P50 4.0 P95 9.5 P99 12.0 MAX 30.0", FpsView.PercentileLine(new FramePercentiles(600, 4, 9.5, 12, 30)));

        menu.fpsToggle.IsOn = false;
        // No frame runs in between, so switching off must hide the text at once.
        Assert.False(overlay.text.Enabled);
    }

    [Fact]
    public void Next_level_completes_the_running_level()
    {
        using var f = new ServiceFixture();
        f.PlayLatestLevel();
        // Read only after the level has been opened, so the comparison starts from the progress of
        // the level being played.
        var level = Common.gameData.savedLevelIndex;
        f.Service.ShowDebugMenu();

        Menu(f)!.nextLevelButton.Click();

        // The click only sets the completion going; the saved index moves up by one some frames
        // later, hence the wait.
        f.StepUntil(() => Common.gameData.savedLevelIndex == level + 1, what: "the level to complete");
    }

    [Fact]
    public void The_overlay_converges_on_steady_frames_and_a_long_frame_pulls_the_spike_figure_down_more()
    {
        using var t = new TestHost();
        var view = FpsView.Template.Instantiate(GameObject.CreateUi("Canvas").Transform);
        view.Show(null);
        // Ten seconds of even sixtieths give both smoothed figures time to settle at 60.0.
        for (var i = 0; i < 600; i++) view.Step(1f / 60f);
        Assert.Contains("AVG: 60.0\nSPK: 60.0\n", view.text.Content);

        view.Step(0.5f);
        // Each label, "AVG: " or "SPK: ", is five characters long, so l[5..] leaves the number. It
        // is parsed with the invariant culture to keep the point a decimal point.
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
        f.StepUntil(() => sound.BgmName is not null, what: "music to be asked for");

        // The expected clip is derived from the scene that is active now, so the test does not
        // depend on which screen comes first.
        Assert.Equal(MusicLibrary.ClipName(MusicDirector.ThemeFor(f.Host.Scenes.Active.Name)!), sound.BgmName);
    }
}
