/*
 * Runs the game as a player would start it and checks what it shows, logs, stores and returns. The
 * window tests write a prefs.json or pass a size, run a few frames and then read the screenshot's
 * pixels, the log or the saved preferences. The others need no display and cover refused command
 * lines, a missing display and headless runs. Exit code 0 stands for a normal end, 2 for a refused
 * start and 1 for a display that cannot be opened.
 */
using BlobMerge.App.Demo;

namespace BlobMerge.App.Tests;

/// <summary>
/// The trait sits on single tests instead of the class, so that those without a window can still be
/// picked where there is no display.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// TownWindowTests uses the same parent folder; the GUID keeps the two apart.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-app-tests", Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    [Trait("Category", "Window")]
    public void The_demonstration_screen_draws_its_shapes_and_overlay_in_a_real_window()
    {
        var shot = Path.Combine(_folder, "frame.png");
        var run = GameProcess.Run(window: true,
            "--demo", "--frames", "20", "--size", "540x960", "--seed", "1", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("Screenshot written to", run.Output);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 50, "the picture is nearly blank");

        // The points and colours come from the builder of the scene itself, so they are to be
        // changed there together with the shapes.
        foreach (var (what, u, v, expected) in DemoSceneBuilder.Probes)
        {
            var x = (int)(u * image.Width);
            // Probe heights count from the bottom, image rows from the top: v = 0.75 in a
            // 960-pixel picture is row 240. A probe must keep u below 1 and v above 0, or it falls
            // just outside the picture.
            var y = (int)((1 - v) * image.Height);
            var (r, g, b, _) = image[x, y];
            var want = (R: Engine.Color.ToByte(expected.R), G: Engine.Color.ToByte(expected.G), B: Engine.Color.ToByte(expected.B));
            // The worst of the three channels decides. Drawing (200, 100, 50) where (210, 90, 80)
            // is wanted is off by 30 and fails, although red and green are close.
            var off = Math.Max(Math.Abs(r - want.R), Math.Max(Math.Abs(g - want.G), Math.Abs(b - want.B)));
            Assert.True(off <= 24, $"{what} at ({x}, {y}): drew ({r}, {g}, {b}), expected ({want.R}, {want.G}, {want.B})");
        }
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_wide_window_letterboxes_the_portrait_frame()
    {
        var shot = Path.Combine(_folder, "wide.png");
        var run = GameProcess.Run(window: true,
            "--demo", "--frames", "5", "--size", "1000x960", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(shot);
        // The screenshot covers the whole window, bars included. With a 540-wide frame in the
        // middle, each bar is (1000 - 540) / 2 = 230 pixels wide, so columns 10 and 990 lie in the
        // bars and column 500 in the frame.
        Assert.Equal((1000, 960), (image.Width, image.Height));
        // Bars left and right of a 540-wide frame; the frame's background in the middle.
        Assert.Equal(image[10, 480], image[990, 480]);
        var (r, g, b, _) = image[500, 400];
        Assert.True(r > 240 && g > 230 && b > 210, $"the frame's background is ({r}, {g}, {b})");
        Assert.True(image[10, 480].R < 40, "the bars are not dark");
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_remembered_window_larger_than_the_screen_and_off_it_opens_visible_and_usable()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"Window.Width": 10000, "Window.Height": 10000, "Window.X": 60000, "Window.Y": -60000, "Window.FullScreen": 0}""");
        var shot = Path.Combine(_folder, "remembered.png");
        // No --size is given, since the remembered size is what is being tested.
        var run = GameProcess.Run(window: true, "--frames", "5", "--data-dir", data, "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        // The virtual screen is 1280 × 1024: the window takes it less a margin, placed by the window manager.
        Assert.Contains("Window placement restored: 1232x976", run.Output);
        var image = PngImage.Read(shot);
        // The margin is 48 pixels each way: 1280 - 48 = 1232 and 1024 - 48 = 976.
        Assert.Equal((1232, 976), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 50, "the picture is nearly blank");
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // The corrected size must be saved too, or the next start would meet the impossible one
        // again.
        Assert.Contains("\"Window.Width\": 1232", prefs);
        // The position (asked of the display only now and then) is the one on the screen, not the remembered one.
        var x = int.Parse(System.Text.RegularExpressions.Regex.Match(prefs, "\"Window.X\": (-?[0-9]+)").Groups[1].Value);
        // Between these bounds a window 1232 wide touches the 1280-wide screen; the remembered
        // 60000 is far outside. If the entry is missing, int.Parse throws on the empty match and
        // the test fails as well.
        Assert.InRange(x, -1232, 1280);
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_remembered_window_shows_its_first_picture_at_its_size_after_the_log_names_the_run()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"Window.Width": 700, "Window.Height": 800, "Window.X": 100, "Window.Y": 50, "Window.FullScreen": 0}""");
        var shot = Path.Combine(_folder, "remembered.png");
        var run = GameProcess.Run(window: true, "--frames", "5", "--seed", "3", "--data-dir", data, "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var log = File.ReadAllLines(Path.Combine(data, "blobmerge.log"));
        // The line that names build, seed and data folder has to be the very first, so that
        // whatever follows can be tied to its run.
        Assert.EndsWith($"{BuildInfo.Describe} seed=3 data={data}", log[0]);
        // Index of the first log line with the text, or -1 if there is none; the order checks
        // below rely on that -1.
        int At(string text) => Array.FindIndex(log, l => l.Contains(text, StringComparison.Ordinal));
        // Above 0 rules out both a missing line (-1) and the first line, which names the run. If
        // "First frame shown" is missing, its -1 is not above the restored index, so that fails
        // too.
        Assert.True(At("Window placement restored: 700x800 at 100,50") is > 0 and var restored && restored < At("First frame shown"), string.Join("\n", log));
        // The window line must exist and come later; a missing one gives -1 and fails the
        // comparison.
        Assert.True(At("First frame shown") < At("Window 700x800 (render 700x800)"), string.Join("\n", log));
        Assert.Equal((700, 800), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_damaged_preferences_file_still_opens_the_window_and_the_log_says_what_was_wrong()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // The JSON breaks off after the key of the height, so the width is there to read but the
        // document as a whole is not valid.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"Window.Width": 700, "Window.Height": """);
        var run = GameProcess.Run(window: true, "--frames", "5", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("First frame shown", run.Output);
        // The default size shows that the 700 from the broken file was not used on its own.
        Assert.Contains($"Window {DefaultSize} (render", run.Output);
        Assert.Contains("is damaged", run.Output);
        // The damaged file must be kept under another name, so its content is not lost.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json.damaged")));
    }

    /// <summary>
    /// Built from the engine's own constants, so the test follows a change of the default.
    /// </summary>
    static string DefaultSize => $"{Engine.EngineOptions.DefaultScreenWidth}x{Engine.EngineOptions.DefaultScreenHeight}";

    /// <summary>
    /// Each case breaks a different option: a count of zero, a size that is too small and a level
    /// file that does not exist.
    /// </summary>
    [Theory]
    [Trait("Category", "Window")]
    [InlineData("--frames", "0")]
    [InlineData("--size", "10x10")]
    [InlineData("--play-level", "/nonexistent/level.json")]
    public void A_run_that_would_open_a_window_stops_on_a_bad_command_line_with_code_2_and_no_log(params string[] args)
    {
        // Deliberately not created here: if the folder is missing afterwards, the run stopped
        // before it wrote a log or preferences.
        var data = Path.Combine(_folder, "data");
        var run = GameProcess.Run(window: true, [.. args, "--data-dir", data]);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("BlobMerge:", run.Output);
        Assert.DoesNotContain("First frame shown", run.Output);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_second_copy_that_would_open_a_window_exits_with_code_2_shows_nothing_and_writes_nothing()
    {
        var data = Path.Combine(_folder, "data");
        // The test itself plays the first copy by holding the folder's lock until the method ends;
        // a null result would mean there is nothing for the second copy to run into.
        using var running = Engine.DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(running);

        var run = GameProcess.Run(window: true, "--frames", "30", "--data-dir", data);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("already running", run.Output);
        Assert.DoesNotContain("First frame shown", run.Output);
        // The lock file must be the only entry, so a log or a prefs.json left by the refused copy
        // fails the test.
        Assert.Equal([Engine.DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    /// <summary>
    /// The same refusal without a window: a screenshot of a headless run, a screenshot that is not
    /// a PNG, and a size that is too small.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--screenshot", "x.jpg")]
    [InlineData("--size", "10x10")]
    public void Bad_command_lines_stop_with_a_message_and_exit_code_2(params string[] args)
    {
        var run = GameProcess.Run(window: false, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("BlobMerge:", run.Output);
    }

    [Theory]
    [InlineData(":4711", "the display ':4711' cannot be opened")]
    [InlineData(null, "no display is set")]
    public void An_unusable_display_is_reported_with_a_hint_instead_of_a_crash(string? display, string reason)
    {
        // WAYLAND_DISPLAY is null in both cases, so a Wayland session on the test machine cannot
        // step in for the unusable X display.
        var run = GameProcess.Run(window: false, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        // Code 1, not 2: the command line is fine, the surroundings are not.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(reason, run.Output);
        Assert.Contains("Use --headless to run without a window.", run.Output);
    }

    [Fact]
    public void Headless_runs_need_no_display()
    {
        var run = GameProcess.Run(window: false, "--headless", "--frames", "30", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Stopped after 30 frames.", run.Output);
    }

    [Fact]
    public void Stats_print_frame_time_percentiles_at_exit()
    {
        var run = GameProcess.Run(window: false, "--headless", "--frames", "40", "--stats", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        // The count at the end must equal --frames, so every frame of the run is in the figures.
        Assert.Matches(@"Frame times: median [0-9.]+, 95th [0-9.]+, 99th [0-9.]+, worst [0-9.]+ ms over 40 frames", run.Output);
    }
}
