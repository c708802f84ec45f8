/*
 * Plays through the level editor in a real window: a shell script places two bubbles with xdotool
 * clicks, saves, test-plays the level and returns to the editor. The script follows the game
 * through its log, waiting for one step's line before sending the next input, since clicks and
 * keys sent too early could be lost. Screen turns world positions into the pixels to click. After
 * the script ends, the test judges the log, the saved level file and the progress record.
 */
using System.Globalization;
using System.Text.Json;
using Sorvelle;

namespace BlobMerge.App.Tests;

/// <summary>The level editor in the real window, used with the mouse and the keys as a player would.</summary>
public sealed class EditorWindowTests : IDisposable
{
    /// <summary>
    /// Given to the game as --size and used by Screen, so the clicks fit only while both use the
    /// same numbers.
    /// </summary>
    const int Width = 540, Height = 960;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-editor-window", Guid.NewGuid().ToString("N"));

    public EditorWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The orthographic size is half the visible height in world units, so the scale is pixels per
    /// unit. The camera's own position maps to the window's centre, (270, 480). World y grows
    /// upwards and pixel y downwards, hence the minus sign.
    /// </summary>
    static (int X, int Y) Screen(float x, float y)
    {
        var scale = Height / (2 * MainSceneBuilder.CameraOrthographicSize);
        return ((int)(Width / 2f + (x - MainSceneBuilder.CameraPosition.X) * scale), (int)(Height / 2f - (y - MainSceneBuilder.CameraPosition.Y) * scale));
    }

    [Fact]
    public void Two_bubbles_placed_by_clicks_are_winnable_in_one_tap_save_play_and_win_without_stars()
    {
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "blobmerge.log");
        var file = Path.Combine(data, "levels", "pair.json");
        var (leftX, leftY) = Screen(-0.5f, 0.5f);
        var (rightX, rightY) = Screen(0.5f, 0.5f);
        // string.Format fills in {0} to {8}, so the shell's own braces are doubled. wait_for polls
        // the log 250 times at 0.1 s, about 25 s, and then prints "never saw". The game runs in
        // the background and is killed at the end; --frames only bounds it if the script stalls.
        var script = string.Format(CultureInfo.InvariantCulture, """
            wait_for() {{ for i in $(seq 250); do grep -q "$1" '{2}' 2>/dev/null && return 0; sleep 0.1; done; echo "never saw: $1"; return 1; }}
            "$DOTNET" "$GAME" --edit '{3}' --frames 7200 --seed 1 --size {0}x{1} --data-dir '{4}' &
            game=$!
            window=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            wait_for '\[Editor\] Verdict' && sleep 1
            # A click on a bubble already placed only selects it, so a click a busy machine lost is simply sent again.
            click_until() {{ for attempt in 1 2 3 4 5; do
              xdotool mousemove --window "$window" $1 $2 click 1
              for i in $(seq 30); do grep -q "$3" '{2}' && return 0; sleep 0.2; done
            done; }}
            click_until {5} {6} 'reach at most 1'
            click_until {7} {8} 'Verdict: winnable'
            wait_for 'Verdict: winnable: shortest 1 tap'
            # Held as a player holds it: the window reads Ctrl's state when the S arrives.
            xdotool keydown --window "$window" ctrl; sleep 0.2; xdotool key --window "$window" s; sleep 0.2; xdotool keyup --window "$window" ctrl
            wait_for '\[Editor\] Saved pair.json'
            xdotool key --window "$window" F5
            wait_for 'Start Level' && sleep 1.5
            for attempt in 1 2 3; do
              xdotool mousemove --window "$window" {5} {6} click 1
              sleep 2
              grep -q 'Complete Level' '{2}' && break
            done
            # Back in the editor, the level is judged again: a second verdict line.
            for i in $(seq 250); do [ "$(grep -c 'Verdict: winnable: shortest 1 tap' '{2}')" -ge 2 ] && break; sleep 0.1; done
            kill $game
            wait $game
            """, Width, Height, log, file, data, leftX, leftY, rightX, rightY);

        var run = GameProcess.RunScript(script);

        // A log that was never written counts as empty, so the assertion below fails with the
        // script's output instead of a file error.
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(text.Contains("[GameManager] Complete Level"), $"the level was not won\n{run.Output}\n{text}");
        // The script carries on after a wait that ran out, so a missed step is noticed only by
        // this text.
        Assert.DoesNotContain("never saw", run.Output);
        // Back in the editor after the win, with the level as it was: it is judged again.
        var complete = text.IndexOf("[GameManager] Complete Level", StringComparison.Ordinal);
        // Searching from the win onwards keeps the verdict given before the test play from
        // satisfying the check.
        Assert.Contains("[Editor] Verdict: winnable: shortest 1 tap", text[complete..]);
        var saved = PlayerLevels.Read(file);
        Assert.Null(saved.problem);
        Assert.Equal(2, saved.level!.bubbles.Count);
        Assert.Equal("winnable: shortest 1 tap", saved.level.verdict);
        // Winning a level from the editor must neither advance the player's level nor earn stars.
        Assert.Equal((0, 0), Progress(Path.Combine(data, "prefs.json")));
    }

    /// <summary>The saved level index and stars in the progress record; none saved counts as the start.</summary>
    static (int Level, int Stars) Progress(string prefs)
    {
        // The record is JSON stored as a string inside the JSON of the preferences, so it is
        // parsed a second time.
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        if (!doc.RootElement.TryGetProperty(IGameRule.PrefsGameData, out var record)) return (0, 0);
        using var data = JsonDocument.Parse(record.GetString()!);
        return (data.RootElement.GetProperty("savedLevelIndex").GetInt32(), data.RootElement.GetProperty("ownedStarQuantity").GetInt32());
    }
}
