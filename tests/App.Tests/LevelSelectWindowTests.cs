namespace BlobMerge.App.Tests;

/// <summary>The real executable in a window: a first run opens on the level-select screen.</summary>
[Trait("Category", "Window")]
public sealed class LevelSelectWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-levelselect-window", Guid.NewGuid().ToString("N"));

    public LevelSelectWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_first_run_shows_the_path_of_locked_bubbles_with_level_one_at_the_bottom_right()
    {
        var shot = Path.Combine(_folder, "select.png");
        var run = GameProcess.Run(window: true, "--frames", "60", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("Level select: 180 levels, next level 1.", run.Output); // three passes of the 60 shipped levels
        Assert.DoesNotContain("[GameManager] Start Level", run.Output);
        var image = PngImage.Read(shot);

        // Locked bubbles are a cool pale grey, unlike the warm or green pastel backdrop behind them.
        static bool LockedBubble((byte R, byte G, byte B, byte A) c) => c.B > c.G + 3 && c.B > c.R + 6 && c.B is > 170 and < 250;
        // The path is a warm cream: red and green high, blue clearly lower.
        static bool Cream((byte R, byte G, byte B, byte A) c) => c.R > 235 && c.G > 200 && c.R - c.B > 40;
        int bubbles = 0, path = 0, lowerRightBright = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = image[x, y];
                if (LockedBubble(c)) bubbles++;
                if (Cream(c)) path++;
                // Level 1: a white bubble in the bottom row's right cell.
                if (x > Width * 2 / 3 && y > Height * 2 / 3 && c.R > 245 && c.G > 245 && c.B > 240) lowerRightBright++;
            }
        Assert.True(bubbles > 20000, $"{bubbles} locked-bubble pixels");
        Assert.True(path > 3000, $"{path} path pixels");
        Assert.True(lowerRightBright > 1500, $"{lowerRightBright} bright pixels of the next level's bubble");
    }

    [Fact]
    public void Nothing_of_the_path_shows_through_the_star_counter_the_bottom_bar_or_the_banner()
    {
        // At level 17 the path runs under the counter (level 22), beside the corner buttons (bonus 2) and
        // under the banner strip (level 12).
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"Prefs_GameData": "{\"savedLevelIndex\":16,\"ownedStarQuantity\":30,\"isEnteredMyTown\":true,\"isClickedFocusAtMyTown\":true}"}""");
        var shot = Path.Combine(_folder, "level17.png");
        var run = GameProcess.Run(window: true, "--frames", "90", "--seed", "1", "--size", $"{Width}x{Height}", "--data-dir", data, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("next level 17", run.Output);
        var image = PngImage.Read(shot);

        // Stretches where only a plain plate may show (540 × 960: the reference canvas halved).
        (string What, int Y, int X0, int X1)[] plain =
        [
            ("the star counter between the star and the count", 30, 78, 100),
            ("the star counter between the star and the count", 60, 78, 100),
            // The daily bubble and its label stand in the middle, from about x = 215 to 325.
            ("the bottom bar between its buttons", 830, 110, 200),
            ("the bottom bar between its buttons", 830, 340, 430),
            ("the bottom bar between its buttons", 890, 110, 200),
            ("the bottom bar between its buttons", 890, 340, 430),
            ("the banner right of its text", 945, 390, 530),
        ];
        foreach (var (what, y, x0, x1) in plain)
        {
            var first = image[x0, y];
            for (var x = x0; x <= x1; x++)
            {
                var c = image[x, y];
                var off = Math.Max(Math.Abs(c.R - first.R), Math.Max(Math.Abs(c.G - first.G), Math.Abs(c.B - first.B)));
                Assert.True(off <= 6, $"{what}: ({x}, {y}) is ({c.R}, {c.G}, {c.B}) beside ({first.R}, {first.G}, {first.B}) at x = {x0}");
            }
        }
    }
}
