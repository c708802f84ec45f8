using System.Globalization;
using Sorvelle;

namespace BlobMerge.App.Tests;

/// <summary>The real window under a virtual display, clicked with xdotool as a player would.</summary>
[Trait("Category", "Window")]
public sealed class InputWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-input-window", Guid.NewGuid().ToString("N"));

    public InputWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_taps_the_bubble_under_it()
    {
        // The first level's left bubble lies at (-0.53, 0.53); tapping it merges the pair and wins.
        var scale = Height / (2 * MainSceneBuilder.CameraOrthographicSize);
        var x = (int)(Width / 2f + (-0.53f - MainSceneBuilder.CameraPosition.X) * scale);
        var y = (int)(Height / 2f - (0.53f - MainSceneBuilder.CameraPosition.Y) * scale);
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "blobmerge.log");
        // xdotool's click sends the press and the release back to back, so both land in one frame.
        var script = string.Format(CultureInfo.InvariantCulture, """
            "$DOTNET" "$GAME" --scene Sorvelle/Scenes/MainScene --frames 3600 --seed 1 --size {0}x{1} --data-dir '{2}' &
            game=$!
            window=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            for i in $(seq 300); do grep -q 'Ready to play' '{3}' 2>/dev/null && break; sleep 0.1; done
            sleep 0.2
            for attempt in 1 2 3; do
              xdotool mousemove --window "$window" {4} {5} click 1
              sleep 2
              grep -q 'Complete Level' '{3}' && break
            done
            kill $game
            wait $game
            echo "clicks: $attempt"
            """, Width, Height, data, log, x, y);

        var run = GameProcess.RunScript(script);

        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(text.Contains("[GameManager] Complete Level"), $"the quick click did not tap the bubble\n{run.Output}\n{text}");
        Assert.Contains("clicks: 1", run.Output);
    }
}
