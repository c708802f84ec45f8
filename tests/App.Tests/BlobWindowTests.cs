using Sorvelle;

namespace BlobMerge.App.Tests;

/// <summary>
/// The real executable in a real window under a virtual display: the first level's two bubbles of one
/// group must be drawn by the blob passes as one glossy coral surface where they lie.
/// </summary>
public sealed class BlobWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-blob-window", Guid.NewGuid().ToString("N"));

    public BlobWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheFirstLevelsBubblesDrawAsOneShadedBlobInTheirPaletteColour()
    {
        var shot = Path.Combine(_folder, "blobs.png");
        var run = GameProcess.Run(window: true, "--board", "--frames", "120", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("does not compile", run.Output);
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Coral (#FF6B6B, the palette's first entry) lit and shaded: red well above green and blue.
        static bool Coral((byte R, byte G, byte B, byte A) c) => c.R > 150 && c.R - c.G > 55 && c.R - c.B > 55;
        // The pastel backdrop: light and nearly grey.
        static bool Background((byte R, byte G, byte B, byte A) c) =>
            Math.Min(c.R, Math.Min(c.G, c.B)) > 215 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 32;

        // World to frame pixels through the board camera (frame rows from the top).
        var scale = Height / (2 * MainScene.CameraOrthographicSize);
        int Column(float x) => (int)(Width / 2f + (x - MainScene.CameraPosition.X) * scale);
        int Row(float y) => (int)(Height / 2f - (y - MainScene.CameraPosition.Y) * scale);

        int left = 0, right = 0, above = 0, bright = 0;
        int top = Height, bottom = 0;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var c = image[x, y];
            if (Coral(c))
            {
                if (y < Row(3f)) above++;
                else if (x < Width / 2) left++;
                else right++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        // A resting bubble of radius 0.5 covers about π·(0.5·scale)² ≈ 1900 pixels.
        Assert.True(left > 900 && right > 900, $"coral pixels: {left} left, {right} right of the centre");
        Assert.Equal(0, above);
        Assert.True(Background(image[Column(-4.5f), Row(8f)]), $"board background is {image[Column(-4.5f), Row(8f)]}");

        // One surface: along the row through the bubbles' centres no background shows between them.
        var middle = (top + bottom) / 2;
        for (var x = Width / 2 - 6; x <= Width / 2 + 6; x++)
            Assert.False(Background(image[x, middle]), $"background at ({x}, {middle}) between the two bubbles");

        // Lit, not flat: a highlight near white and a shaded edge much darker than it, inside the blob.
        var reds = new List<int>();
        for (var y = top; y <= bottom; y++)
        for (var x = 0; x < Width; x++)
        {
            var c = image[x, y];
            if (c.R > 240 && c.G > 200 && c.B > 200 && !Background(c) && Coral(image[x, Math.Min(bottom, y + 4)])) bright++;
            if (Coral(c)) reds.Add(c.R + c.G + c.B);
        }
        Assert.True(bright > 0, "no specular highlight on the blob");
        Assert.True(reds.Max() - reds.Min() > 120, $"blob brightness spans only {reds.Max() - reds.Min()}");
    }
}
