/*
 * Runs the app as a separate process for 120 frames, has it save a screenshot, and judges the blob
 * drawing from the pixels. The test first finds the coral pixels and their top and bottom rows,
 * then uses those rows to check that the bubbles join and that the surface is shaded. RunApp
 * starts the process and returns its exit code and output, and Png decodes the saved frame. Each
 * test instance works in its own temporary folder, which Dispose removes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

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
        // A file still held open must not turn a passed test into a failure, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheFirstLevelsBubblesDrawAsOneShadedBlobInTheirPaletteColour()
    {
        var shot = Path.Combine(_folder, "blobs.png");
        var (exit, output) = RunApp("--frames", "120", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("does not compile", output);
        var image = Png.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Coral (#FF6B6B, the palette's first entry) lit and shaded: red well above green and blue.
        static bool Coral((int R, int G, int B) c) => c.R > 150 && c.R - c.G > 55 && c.R - c.B > 55;
        static bool Background((int R, int G, int B) c) => c.R > 235 && c.G > 228 && c.B > 240;

        // World to frame pixels through the board camera (frame rows from the top).
        var scale = Height / (2 * MainScene.CameraOrthographicSize);
        int Column(float x) => (int)(Width / 2f + (x - MainScene.CameraPosition.X) * scale);
        // World y grows upwards while rows count downwards, hence the minus: a point above the
        // camera centre gets a row number smaller than Height / 2.
        int Row(float y) => (int)(Height / 2f - (y - MainScene.CameraPosition.Y) * scale);

        int left = 0, right = 0, above = 0, bright = 0;
        // Starting at the opposite ends lets the first coral pixel set both; the pixel count check
        // proves there was one before they are used.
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
        // Thirteen columns, six on each side of the centre column, cover the place where the two
        // bubbles meet.
        for (var x = Width / 2 - 6; x <= Width / 2 + 6; x++)
            Assert.False(Background(image[x, middle]), $"background at ({x}, {middle}) between the two bubbles");

        // Lit, not flat: a highlight near white and a shaded edge much darker than it, inside the blob.
        var reds = new List<int>();
        for (var y = top; y <= bottom; y++)
        for (var x = 0; x < Width; x++)
        {
            var c = image[x, y];
            // A highlight such as (250, 210, 210) is too pale to count as coral, so the pixel four
            // rows lower must be coral to show that it lies on the blob.
            if (c.R > 240 && c.G > 200 && c.B > 200 && !Background(c) && Coral(image[x, Math.Min(bottom, y + 4)])) bright++;
            // The list holds R + G + B, not red alone; the spread of these sums is the brightness
            // range checked below.
            if (Coral(c)) reds.Add(c.R + c.G + c.B);
        }
        Assert.True(bright > 0, "no specular highlight on the blob");
        Assert.True(reds.Max() - reds.Min() > 120, $"blob brightness spans only {reds.Max() - reds.Min()}");
    }

    static (int ExitCode, string Output) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The options -a and -s belong to xvfb-run: pick a free display number, and pass the
        // screen setup to the server. The lone -- ends dotnet's own options, so what follows
        // reaches the app.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", "run", "--project", Path.Combine(RepositoryRoot(), "src", "App"), "--" })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Stderr is drained in the background while stdout is read to its end; reading them in
        // turn could block once the child fills the other pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
        return (process.ExitCode, stdout + stderr.Result);
    }

    static string RepositoryRoot()
    {
        // The nearest parent folder holding the solution file is taken as the root; Parent is null
        // at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlobMerge.slnx"))) return dir.FullName;
        throw new InvalidOperationException("BlobMerge.slnx not found above the test folder");
    }

    /// <summary>Just enough PNG for the screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
    sealed class Png
    {
        readonly byte[] _pixels;
        readonly int _channels;

        Png(int width, int height, int channels, byte[] pixels) => (Width, Height, _channels, _pixels) = (width, height, channels, pixels);

        public int Width { get; }
        public int Height { get; }

        public (int R, int G, int B) this[int x, int y]
        {
            get
            {
                // Pixels are packed row by row without padding, so x must stay under Width or it
                // lands in the next row. Alpha, if present, is skipped.
                var o = (y * Width + x) * _channels;
                return (_pixels[o], _pixels[o + 1], _pixels[o + 2]);
            }
        }

        public static Png Read(string file)
        {
            var bytes = File.ReadAllBytes(file);
            int width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            // Chunks start after the 8-byte signature. Each has a 4-byte length, a 4-byte type,
            // the data and a 4-byte checksum that is not verified, hence the step of 12 + length.
            for (var at = 8; at < bytes.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
                var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
                var data = bytes.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.Equal(8, data[8]);
                    channels = data[9] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException($"PNG colour type {t}") };
                    Assert.Equal(0, data[12]);
                }
                else if (type == "IDAT") idat.Write(data);
                at += 12 + length;
            }
            // The image data may be split over several IDAT chunks that form one zlib stream, so
            // it is unpacked only after they have been joined.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var stride = width * channels;
            // Each row carries one leading filter byte: 540 RGB pixels give a stride of 1620 and
            // 1621 raw bytes.
            var raw = new byte[(stride + 1) * height];
            z.ReadExactly(raw);
            var pixels = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                for (var i = 0; i < stride; i++)
                {
                    // The left, upper and upper-left bytes come from pixels already decoded, so
                    // rows and bytes must be handled in this order. Neighbours outside the image
                    // count as 0.
                    int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                    int v = raw[y * (stride + 1) + 1 + i];
                    // The cast keeps the low 8 bits, as PNG filters add modulo 256: 200 + 100
                    // becomes 44.
                    pixels[y * stride + i] = (byte)(filter switch
                    {
                        0 => v,
                        1 => v + a,
                        2 => v + b,
                        3 => v + (a + b) / 2,
                        4 => v + Paeth(a, b, c),
                        _ => throw new NotSupportedException($"PNG filter {filter}"),
                    });
                }
            }
            return new Png(width, height, channels, pixels);
        }

        static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10,
            // b = 20, c = 15, p is 15 and pc is 0, so c is returned.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
