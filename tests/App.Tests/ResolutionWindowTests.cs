/*
 * Brings a real window to 801x613 in two ways and checks that both end at the same render size.
 * One run starts with that size in prefs.json; the other starts at 540x960 and is resized by
 * xdotool while it runs. LastRenderSize reads the outcome from each run's log output.
 */
using System.Text.RegularExpressions;

namespace BlobMerge.App.Tests;

/// <summary>The render target in a real window follows the window's size, however the window got it.</summary>
[Trait("Category", "Window")]
public sealed class ResolutionWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-resolution-window", Guid.NewGuid().ToString("N"));

    public ResolutionWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Takes the last match because a resized window logs more than one size. The fallback text
    /// makes a run without any such line fail with a readable message.
    /// </summary>
    static string LastRenderSize(string output) =>
        Regex.Matches(output, @"Render size (\d+x\d+) for a (\d+x\d+) screen").Select(m => m.Value).LastOrDefault() ?? "no render size logged";

    [Fact]
    public void A_restart_at_a_remembered_size_renders_as_sharp_as_a_drag_to_that_size()
    {
        var restarted = Path.Combine(_folder, "restarted");
        Directory.CreateDirectory(restarted);
        File.WriteAllText(Path.Combine(restarted, "prefs.json"),
            """{"Window.Width": 801, "Window.Height": 613, "Window.X": 10, "Window.Y": 10, "Window.FullScreen": 0}""");
        var restart = GameProcess.Run(window: true, "--frames", "90", "--data-dir", restarted);
        Assert.True(restart.ExitCode == 0, restart.Output);

        var dragged = Path.Combine(_folder, "dragged");
        // The script resizes only after the log shows the level select, and stops the game only
        // after the new size is logged. Each wait gives up after 300 × 0.1 s = 30 s without
        // failing; the assertions below then catch it. The expected width follows from the 9:16
        // frame: 613 × 9 / 16 = 344.8, so 345.
        var drag = GameProcess.RunScript($"""
            "$DOTNET" "$GAME" --frames 3600 --size 540x960 --data-dir '{dragged}' &
            game=$!
            window=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            for i in $(seq 300); do grep -q 'Level select:' '{dragged}/blobmerge.log' 2>/dev/null && break; sleep 0.1; done
            xdotool windowsize --sync "$window" 801 613
            for i in $(seq 300); do grep -q 'Render size 345x613' '{dragged}/blobmerge.log' 2>/dev/null && break; sleep 0.1; done
            kill -TERM $game
            wait $game
            """);
        // Shows that the game was ended by the script's signal, not by a crash or by running out
        // of frames.
        Assert.Contains("Quit on SIGTERM", drag.Output);

        // The portrait frame inside an 801 × 613 window is 345 × 613 pixels; it is rendered at that size.
        Assert.Equal("Render size 345x613 for a 345x613 screen", LastRenderSize(drag.Output));
        Assert.Equal(LastRenderSize(drag.Output), LastRenderSize(restart.Output));
    }
}
