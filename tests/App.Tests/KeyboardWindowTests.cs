/*
 * Drives the real game through shell scripts that send key events with xdotool, then judges each
 * run by what it leaves: the exit code the script echoes, the game's log, and the last drawn frame
 * saved as a PNG. Play builds the script for tests that need one window; the focus and F12 tests
 * write their own, needing a second window or a chosen working folder. Scripts wait for log lines
 * to learn which screen is up, so a changed log text can stall a run as well as fail an assertion.
 * Pixel checks read fixed points of a frame.
 */
using System.Globalization;

namespace BlobMerge.App.Tests;

/// <summary>The game's keys in the real window under a virtual display, typed with xdotool as a player would.</summary>
[Trait("Category", "Window")]
public sealed class KeyboardWindowTests : IDisposable
{
    /// <summary>
    /// Sample points in the tests, such as Resume at (160, 242), are positions on a frame of this
    /// size; a new size means measuring them again.
    /// </summary>
    const int Width = 540, Height = 960;

    /// <summary>A minute of frames: far longer than any script here takes, so a run ends by its script, not its budget.</summary>
    const int FrameBound = 3600;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// no log or prefs from another run can satisfy a wait.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-keyboard-window", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before the game starts, because the screenshot is written straight
    /// into it.
    /// </summary>
    public KeyboardWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that is still in use or already gone raises IOException, which is swallowed so
        // that cleanup does not turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Starts the game on the board (past the level-select screen) or, with <paramref name="onBoard"/> false,
    /// as a player does; waits for that screen, then runs <paramref name="steps"/> (shell lines that may use
    /// <c>key NAME</c> and <c>waitfor TEXT [COUNT]</c>) and quits the game as a logout does, or, when
    /// <paramref name="stepsQuit"/>, waits for the game the steps quit; <see cref="FrameBound"/> only ends a
    /// run whose steps hang.
    /// </summary>
    (GameProcess.Result Run, string Log, string Data) Play(string shot, string steps, bool onBoard = true, bool stepsQuit = false)
    {
        // Only the path is made here; the game creates the folder itself when it starts writing
        // its log and prefs.
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "blobmerge.log");
        // The format call turns doubled braces into the shell's single ones; steps arrives as an
        // argument, so its own braces must not be doubled. waitfor counts matching log lines and
        // tries 300 times, 0.1 s apart, so it gives up after about 30 s and prints what never
        // came. The last line echoes $?, the status of whatever ran just before it: both endings
        // finish with wait on the game, so "exit: 0" means the game itself returned 0. A command
        // put between them would hide that.
        var script = string.Format(CultureInfo.InvariantCulture, """
            log='{3}'
            waitfor() {{ for i in $(seq 300); do [ "$(grep -c "$1" "$log" 2>/dev/null)" -ge "${{2:-1}}" ] && return 0; sleep 0.1; done; echo "never logged: $1"; return 1; }}
            key() {{ xdotool key --window "$window" "$1"; sleep 0.4; }}
            quit() {{ sleep 0.5; kill -TERM $game 2>/dev/null; wait $game; }}
            "$DOTNET" "$GAME" {7} --frames {4} --seed 1 --size {0}x{1} --data-dir '{2}' --screenshot '{5}' &
            game=$!
            window=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            xdotool windowfocus --sync "$window"
            waitfor '{8}'
            sleep 1
            {6}
            {9}
            echo "exit: $?"
            """, Width, Height, data, log, FrameBound, shot, steps, onBoard ? "--scene Sorvelle/Scenes/MainScene" : "", onBoard ? "Ready to play" : "Level select:",
            stepsQuit ? "wait $game" : "quit");
        var run = GameProcess.RunScript(script);
        // A run that never got as far as a log yields an empty text, so the test fails on its own
        // assertion, with the script's output, instead of on a missing file.
        return (run, File.Exists(log) ? File.ReadAllText(log) : "", data);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_over_a_dimmed_board_where_arrows_move_the_focus_and_R_and_M_do_nothing()
    {
        // The panel stays open when the script quits the game, so the final frame shows the state
        // after all four keys.
        var shot = Path.Combine(_folder, "paused.png");
        var (run, log, data) = Play(shot, """
            key Escape
            waitfor 'Paused'
            key Down
            key m
            key r
            """);

        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{log}");
        // A working M would log this key, as the wait for its companion music_on in the next test
        // relies on; its absence shows the pause panel swallowed the key.
        Assert.DoesNotContain("sound_on", log);
        Assert.DoesNotContain("Restart level", log);
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Reference units are halved on this 540 × 960 frame: the card's buttons step 67 px from Resume at y = 242.
        Assert.True(Light(image[100, 171]), "no card beside the title");
        // Resume is the mint button; its row, y = 242, plus one step of 67 gives 309, where Down
        // must have put the outline.
        Assert.True(IsMint(image[160, 242]), "Resume is not drawn");
        Assert.True(Dark(image[96, 309]), "no focus outline beside Restart");
        // Checked in the same column as the outline beside Restart, so a focus drawn on both
        // buttons fails too.
        Assert.False(Dark(image[96, 242]), "the focus outline stayed on Resume");
        // The board's background, dimmed by half.
        var (r, g, b, _) = image[45, 600];
        // Halving even a full channel of 255 gives about 128, so an undimmed light background
        // exceeds 150 while a dimmed one stays below it.
        Assert.True(r < 150 && g < 150 && b < 150, $"the board is not dimmed: ({r}, {g}, {b})");
        // The prefs must lack the key altogether: a stored value of 1 would also fail.
        Assert.DoesNotContain("\"sound_on\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void R_restarts_M_mutes_F11_goes_full_screen_and_quitting_from_the_pause_panel_saves_and_exits_0()
    {
        var shot = Path.Combine(_folder, "quit.png");
        // Start Level is awaited twice because opening the board already logged it once; a count
        // of 1 would return before R took effect. Up from Resume reaches the quit entry, and Right
        // moves to the dialog's confirming button. With stepsQuit the script sends no signal, so
        // the game ends only through the dialog or its frame budget.
        var (run, log, data) = Play(shot, """
            key r
            waitfor 'Start Level' 2
            key m
            waitfor 'music_on = 0'
            key F11
            sleep 1
            key Escape
            waitfor 'Paused'
            key Up
            key Return
            waitfor 'Quit dialog shown'
            key Right
            key Return
            """, stepsQuit: true);

        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{log}");
        // Restarting a level in play is logged as failing it.
        Assert.Contains("[GameManager] Failed Level", log);
        Assert.Contains("Quit from the quit dialog", log);
        // Tells an exit by the dialog from one by signal, since both return 0.
        Assert.DoesNotContain("Quit on SIGTERM", log);
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // The match is on raw text, including the one space after each colon, so it also depends
        // on how the prefs are laid out.
        foreach (var stored in new[] { "\"sound_on\": 0", "\"music_on\": 0", "\"Window.FullScreen\": 1" })
            Assert.True(prefs.Contains(stored), $"{stored} not saved:\n{prefs}");
        // The last drawn frame shows the question over the paused board, full screen (the frame fills the screen's height).
        var image = PngImage.Read(shot);
        // The window was opened 960 high, so a frame of 1024 can only come from the switch to full
        // screen.
        Assert.Equal(1024, image.Height);
        Assert.True(Light(image[image.Width / 2, image.Height / 2 - 60]), "no question card");
    }

    [Fact]
    public void On_the_level_select_screen_Escape_asks_to_quit_and_arrows_and_Enter_choose_a_level()
    {
        // The first Escape opens the quit dialog and the second must close it; otherwise Up and
        // Return would act on the dialog and no level would start.
        var shot = Path.Combine(_folder, "chosen.png");
        var (run, log, _) = Play(shot, """
            key Escape
            waitfor 'Quit dialog shown'
            key Escape
            key Up
            key Return
            waitfor 'Start Level'
            """, onBoard: false);

        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{log}");
        Assert.Contains("Normal Level 1 Ball is clicked.", log);
        Assert.DoesNotContain("Quit from the quit dialog", log);
        // Reaching the script's SIGTERM proves the game was still running after the dialog was
        // dismissed.
        Assert.Contains("Quit on SIGTERM", log);
    }

    [Fact]
    public void Another_window_taking_the_focus_pauses_the_level_and_the_panel_waits_when_the_focus_comes_back()
    {
        var data = Path.Combine(_folder, "data");
        // A separate data folder keeps the second copy's lines out of the log that waitfor reads.
        // Both windows bear the same title, so the script finds the other one by filtering out the
        // first window's id.
        var other = Path.Combine(_folder, "other");
        var log = Path.Combine(data, "blobmerge.log");
        var shot = Path.Combine(_folder, "back.png");
        // A second copy of the game (the demonstration screen, its own data folder) is the other window.
        var script = string.Format(CultureInfo.InvariantCulture, """
            log='{2}'
            waitfor() {{ for i in $(seq 300); do grep -q "$1" "$log" 2>/dev/null && return 0; sleep 0.1; done; echo "never logged: $1"; return 1; }}
            "$DOTNET" "$GAME" --scene Sorvelle/Scenes/MainScene --frames 3600 --size {0}x{1} --data-dir '{3}' --screenshot '{4}' &
            game=$!
            mine=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            xdotool windowfocus --sync "$mine"
            waitfor 'Start Level'
            sleep 1
            "$DOTNET" "$GAME" --demo --frames 100000 --size 300x300 --data-dir '{5}' &
            intruder=$!
            for i in $(seq 200); do theirs=$(xdotool search --name '^BlobMerge$' | grep -v "^$mine$" | head -n 1); [ -n "$theirs" ] && break; sleep 0.1; done
            sleep 1
            xdotool windowfocus --sync "$theirs"
            waitfor 'Window away: paused'
            xdotool windowfocus --sync "$mine"
            waitfor 'Window back: resumed'
            kill $intruder
            sleep 0.5
            kill -TERM $game
            wait $game
            echo "exit: $?"
            """, Width, Height, log, data, shot, other);

        var run = GameProcess.RunScript(script);

        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{text}");
        Assert.Contains("Window away: paused", text);
        // The window's own line says "paused" in lower case; this one comes from the level
        // pausing, so both are needed.
        Assert.Contains("[info] Paused", text);
        Assert.Contains("Window back: resumed", text);
        // Back at the window the level stays paused until the player resumes it.
        Assert.DoesNotContain("[info] Resumed", text);
        var image = PngImage.Read(shot);
        Assert.True(IsMint(image[160, 242]), "the pause panel is not shown");
    }

    [Fact]
    public void F12_opens_the_debug_menu_of_a_debug_run_and_writes_no_file_into_the_working_folder()
    {
        // The script changes into this empty folder before starting the game, so a file written to
        // a relative path would turn up here.
        var work = Directory.CreateDirectory(Path.Combine(_folder, "work")).FullName;
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "blobmerge.log");
        var shot = Path.Combine(_folder, "debug.png");
        // The second F12 is sent with Control held down, in one xdotool call that also releases
        // it. The run therefore covers both plain F12 and Ctrl+F12.
        var script = string.Format(CultureInfo.InvariantCulture, """
            cd '{0}'
            log='{1}'
            waitfor() {{ for i in $(seq 300); do grep -q "$1" "$log" 2>/dev/null && return 0; sleep 0.1; done; echo "never logged: $1"; return 1; }}
            "$DOTNET" "$GAME" --debug --frames 3600 --seed 1 --size {3}x{4} --data-dir '{2}' --screenshot '{5}' &
            game=$!
            window=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            xdotool windowfocus --sync "$window"
            waitfor 'Level select:'
            sleep 0.5
            xdotool key --window "$window" F12
            sleep 0.3
            xdotool keydown --window "$window" Control_L key --window "$window" F12 keyup --window "$window" Control_L
            sleep 1
            kill -TERM $game
            wait $game
            echo "exit: $?"
            """, work, log, data, Width, Height, shot);

        var run = GameProcess.RunScript(script);

        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        Assert.Empty(Directory.GetFileSystemEntries(work));
        // The requested debug.png lies one level up, outside both folders, so it cannot trip these
        // two checks.
        Assert.Empty(Directory.GetFiles(data, "screenshot*"));
        // The debug card covers the level path in the last frame.
        var image = PngImage.Read(shot);
        Assert.True(Light(image[60, Height / 2]), "no debug card");
    }

    [Fact]
    public void Level_1_is_cleared_by_keys_alone_with_no_pointer_event()
    {
        var shot = Path.Combine(_folder, "cleared.png");
        // Down puts the focus on a bubble and Return taps it, which merges the level's only pair.
        var (run, log, data) = Play(shot, """
            key Down
            key Return
            waitfor 'Complete Level'
            """);

        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{log}");
        Assert.Contains("[GameManager] Complete Level", log);
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // Prefs_GameData is a string that itself holds JSON, hence the second parse.
        using var progress = System.Text.Json.JsonDocument.Parse(prefs.RootElement.GetProperty("Prefs_GameData").GetString()!);
        // The index counts from 0: after level 1 is cleared it is 1, meaning level 2 is next.
        Assert.Equal(1, progress.RootElement.GetProperty("savedLevelIndex").GetInt32());
    }

    /// <summary>
    /// Blue may be lower than red and green, which lets the cards' warm white pass while mint, with
    /// its low red, does not.
    /// </summary>
    static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 225 && p.B > 210;
    /// <summary>
    /// All three channels must be low, so a saturated colour with one bright channel does not count
    /// as an outline.
    /// </summary>
    static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 130 && p.G < 130 && p.B < 140;
    // The panels' primary mint (#27A574): green well above red and blue.
    static bool IsMint((byte R, byte G, byte B, byte A) p) => p.G > 140 && p.G > p.R + 60 && p.G > p.B + 20 && p.B is > 80 and < 200;
}
