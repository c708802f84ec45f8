namespace BlobMerge.App.Tests;

/// <summary>Labels in a real window stand at their design size: the font size is the font's em, not its line height.</summary>
[Trait("Category", "Window")]
public sealed class TextWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-text-window", Guid.NewGuid().ToString("N"));

    public TextWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_label_is_drawn_at_its_font_size_as_an_em()
    {
        var shot = Path.Combine(_folder, "demo.png");
        var run = GameProcess.Run(window: true,
            "--demo", "--frames", "5", "--size", "540x960", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(shot);

        // The demonstration's "Clicks: 0" is body text, 48 on the 1080-wide canvas: an em of 24 px here.
        // Its ink runs from the tops of "l" and "k" to the baseline (no descenders): about 0.73 em.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = 880; y < 960; y++)
            for (var x = 200; x < 500; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r + g + b >= 300) continue;
                (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
            }
        Assert.True(bottom >= 0, "no dark label pixels where the counter stands");
        var height = bottom - top + 1;
        var width = right - left + 1;
        Assert.True(height is >= 16 and <= 19, $"the label's ink is {height} px tall, {width} px wide; an em of 24 px puts it at about 17.5");
    }
}
