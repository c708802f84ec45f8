using Sorvelle;

namespace BlobMerge.App.Tests;

/// <summary>
/// The real executable in a real window under a virtual display: the first level's two bubbles of one
/// group must be drawn by the blob passes as one glossy coral surface where they lie, melted together
/// across a wide neck, and the receiving bubble stays drawn through a whole merge.
/// </summary>
[Trait("Category", "Window")]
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

    // World to frame pixels through the board camera (frame rows from the top).
    static readonly float Scale = Height / (2 * MainSceneBuilder.CameraOrthographicSize);
    static int Column(float x) => (int)(Width / 2f + (x - MainSceneBuilder.CameraPosition.X) * Scale);
    static int Row(float y) => (int)(Height / 2f - (y - MainSceneBuilder.CameraPosition.Y) * Scale);

    /// <summary>A bubble's lit body: a strongly coloured pixel (not the backdrop, a wall, a label or its outline).</summary>
    static bool Body((byte R, byte G, byte B, byte A) c) =>
        Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 70 && Math.Max(c.R, Math.Max(c.G, c.B)) > 120;

    /// <summary>A data folder whose saved progress starts the game at a level (0-based).</summary>
    string DataAtLevel(int index)
    {
        // A folder of its own per level: a backup left by an earlier run would win over a partial record.
        var data = Path.Combine(_folder, "data" + index);
        Directory.CreateDirectory(data);
        var progress = $"{{\"savedLevelIndex\":{index},\"userBuildings\":[],\"userLevels\":[]}}";
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [IGameRule.PrefsGameData] = progress }));
        return data;
    }

    /// <summary>Body pixels of the board (below the header), by column and row.</summary>
    static List<(int X, int Y)> BodyPixels(PngImage image)
    {
        var list = new List<(int, int)>();
        for (var y = Row(12f); y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (Body(image[x, y])) list.Add((x, y));
        return list;
    }
    [Fact]
    public void The_first_levels_bubbles_draw_as_one_shaded_blob_in_their_palette_colour()
    {
        var shot = Path.Combine(_folder, "blobs.png");
        var run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", "120", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("does not compile", run.Output);
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Coral (#F86866, the palette's first entry) lit and shaded: red well above green and blue.
        static bool Coral((byte R, byte G, byte B, byte A) c) => c.R > 150 && c.R - c.G > 55 && c.R - c.B > 55;
        // The pastel backdrop: light and nearly grey.
        static bool Background((byte R, byte G, byte B, byte A) c) =>
            Math.Min(c.R, Math.Min(c.G, c.B)) > 215 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 32;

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

    [Fact]
    public void The_receiving_bubble_stays_drawn_in_every_frame_of_a_merge()
    {
        const int Frames = 90;
        // Started on the board itself; its level is drawn from frame 2.
        const int FirstBoardFrame = 2;
        var shot = Path.Combine(_folder, "merge.png");
        var run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", $"{Frames}", "--seed", "1", "--size", $"{Width}x{Height}", "--autoplay",
            "--data-dir", DataAtLevel(0), "--screenshot", shot, "--screenshots-from", $"{FirstBoardFrame}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("Complete Level", run.Output);

        // Two resting bubbles of one group first; the bot merges them, which completes the level.
        var before = BodyPixels(PngImage.Read(RaylibSeries(shot, FirstBoardFrame))).Count;
        Assert.True(before > 2500, $"only {before} body pixels before the merge");

        // The receiver keeps a body of at least one bubble's size throughout (its arriving partner shrinks to nothing).
        for (var frame = FirstBoardFrame; frame <= Frames; frame++)
        {
            var body = BodyPixels(PngImage.Read(RaylibSeries(shot, frame))).Count;
            Assert.True(body > before * 0.4, $"frame {frame}: {body} body pixels, against {before} for the two bubbles at rest");
        }
    }

    [Fact]
    public void Bubbles_of_one_group_melt_across_a_wide_neck_while_other_groups_keep_a_seam()
    {
        var same = Path.Combine(_folder, "same.png");
        var run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", "120", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", DataAtLevel(0), "--screenshot", same);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(same);
        var pixels = BodyPixels(image);
        var left = Centroid(pixels.Where(p => p.X < Width / 2));
        var right = Centroid(pixels.Where(p => p.X >= Width / 2));
        var radius = (right.X - left.X) / 2;
        Assert.True(radius > 15, $"the two bubbles' centres are only {2 * radius:0} pixels apart");

        // Across the contact point, perpendicular to the line of centres, the body colour runs unbroken.
        var (cx, cy) = ((left.X + right.X) / 2, (left.Y + right.Y) / 2);
        var neck = 0;
        for (var y = (int)cy; y >= 0 && Body(image[(int)cx, y]); y--) neck++;
        for (var y = (int)cy + 1; y < Height && Body(image[(int)cx, y]); y++) neck++;
        Assert.True(neck >= radius / 2, $"the neck is {neck} pixels wide for bubbles of radius {radius:0}");

        // The ninth level (the first rope): a value-2 bubble (coral) pressed between two value-4 bubbles (amber).
        var mixed = Path.Combine(_folder, "mixed.png");
        run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", "60", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", DataAtLevel(8), "--screenshot", mixed);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        image = PngImage.Read(mixed);
        static bool Coral((byte R, byte G, byte B, byte A) c) => Body(c) && c.R > 150 && c.G < 140 && c.B < 140;
        static bool Amber((byte R, byte G, byte B, byte A) c) => Body(c) && c.R > 150 && c.G > 120 && c.B < 110;
        var board = BodyPixels(image);
        var amber = Centroid(board.Where(p => p.X < Width / 2 && Amber(image[p.X, p.Y])));
        var coral = Centroid(board.Where(p => Coral(image[p.X, p.Y]) && p.Y > Row(1.3f)));
        // Along the line between their centres the colour changes through a darker seam.
        var samples = Enumerable.Range(0, 101).Select(i =>
        {
            var t = i / 100f;
            var c = image[(int)(amber.X + t * (coral.X - amber.X)), (int)(amber.Y + t * (coral.Y - amber.Y))];
            return c.R + c.G + c.B;
        }).ToArray();
        var seam = samples.Skip(25).Take(51).Min();
        var sides = Math.Min(samples[25..35].Average(), samples[66..76].Average());
        Assert.True(seam < sides * 0.85, $"no seam between the groups: darkest {seam} against {sides:0} either side");
    }

    [Fact]
    public void Walls_rope_and_pin_have_soft_edges_and_the_rope_is_shaded_round()
    {
        var shot = Path.Combine(_folder, "rope.png");
        var run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", "60", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", DataAtLevel(8), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(shot);
        static int Light((byte R, byte G, byte B, byte A) c) => c.R + c.G + c.B;

        // The ninth level's left wall slopes from (-5, 2) down to (0, 0): going down each column, the
        // backdrop turns into the wall through a blended pixel, not in one step.
        var columns = 0;
        var soft = 0;
        for (var x = Column(-4.5f); x < Column(-1.5f); x++)
        {
            var y = Row(3f);
            while (y < Height && Light(image[x, y]) > 600) y++;
            if (y >= Height) continue;
            columns++;
            var edge = Light(image[x, y]);
            var wall = Light(image[x, y + 3]);
            if (edge > wall + 30) soft++;
        }
        Assert.True(columns > 100, $"the sloped wall was found in {columns} columns");
        Assert.True(soft > columns * 0.6, $"only {soft} of {columns} columns blend into the wall");

        // The rope hangs from (0, 6.8): across it, a round cord lit from the upper left (lighter left of
        // its middle than at its right edge) whose sides fade into the backdrop.
        var row = Row(4.5f);
        var dark = Enumerable.Range(Width / 2 - 30, 61).Where(x => Light(image[x, row]) < 600).ToList();
        Assert.True(dark.Count is > 10 and < 30, $"the rope is {dark.Count} pixels wide");
        var profile = dark.Select(x => Light(image[x, row])).ToList();
        var core = profile.Where(l => l < 320).ToList();
        var brightest = core.IndexOf(core.Max());
        Assert.True(brightest < core.Count / 2, $"the rope's highlight is at {brightest} of {core.Count}: {string.Join(",", profile)}");
        Assert.True(core.Max() - core[^1] > 60, $"the rope is nearly flat: {string.Join(",", profile)}");
        Assert.True(profile.Count(l => l >= 320) >= 2, $"the rope's sides end in a hard step: {string.Join(",", profile)}");

        // The pin is a round knob: narrower at its top than through its middle.
        var pinRow = Row(6.8f);
        int Span(int y) => Enumerable.Range(Width / 2 - 30, 61).Count(x => Light(image[x, y]) < 400);
        Assert.True(Span(pinRow) > dark.Count, $"the pin ({Span(pinRow)} pixels) is not wider than the rope");
        Assert.True(Span(Row(6.8f + 0.25f)) < Span(pinRow) * 0.8, "the pin is not round");
    }

    [Fact]
    public void Every_bubble_of_a_big_group_is_drawn_and_neighbour_lists_draw_the_same_picture_as_whole_groups()
    {
        // 240 bubbles in two groups: each group has far more members than one draw may take.
        var big = Path.Combine(_folder, "big.png");
        var run = GameProcess.Run(window: true, "--blob-board", "240:2", "--frames", "5", "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(_folder, "data"), "--screenshot", big);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(big);
        var layout = StillBlobBoard.Layout(240, 2);
        Assert.True(layout.GroupBy(b => b.Group).All(g => g.Count() > 100), "a group of the board has 100 members or fewer");
        // The top rows may lie above the screen; every bubble on it has its body.
        var shown = layout.Where(b => Row(b.Centre.Y) is >= 0 and < Height).ToList();
        Assert.True(shown.Count >= 200, $"only {shown.Count} of the 240 bubbles are on the screen");
        var missing = shown.Where(b => !Body(image[Column(b.Centre.X), Row(b.Centre.Y)])).Select(b => b.Centre).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {shown.Count} bubbles on the screen have no body, first at {missing.FirstOrDefault()}");

        // 30 bubbles: every draw given the whole group, then only the spheres that reach it.
        PngImage Shot(string name, params string[] extra)
        {
            var path = Path.Combine(_folder, name);
            var r = GameProcess.Run(window: true, ["--blob-board", "30", "--frames", "5", "--size", $"{Width}x{Height}",
                "--data-dir", Path.Combine(_folder, "data"), "--screenshot", path, .. extra]);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
            return PngImage.Read(path);
        }
        var whole = Shot("whole.png", "--all-spheres");
        var near = Shot("near.png");
        long total = 0;
        var differing = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var (a, b) = (whole[x, y], near[x, y]);
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                total += d;
                if (d > 24) differing++;
            }
        Assert.True(BodyPixels(whole).Count > 20000, "the 30-bubble board drew almost nothing");
        Assert.True(differing < Width * Height / 2000, $"{differing} pixels differ by more than 24");
        Assert.True(total < Width * Height / 2, $"mean difference {(double)total / (Width * Height):0.000}");
    }

    [Fact]
    public void Number_labels_are_white_with_a_dark_outline_all_round()
    {
        var shot = Path.Combine(_folder, "labels.png");
        var run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", "120", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", DataAtLevel(0), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("distance atlas", run.Output);
        var image = PngImage.Read(shot);
        static bool White((byte R, byte G, byte B, byte A) c) => c.R > 235 && c.G > 235 && c.B > 235;
        static bool Ink((byte R, byte G, byte B, byte A) c) => c.R < 110 && c.G < 110 && c.B < 120;

        // Level 1: two "2" labels on coral bubbles near the floor. Every white glyph pixel lies within a
        // few pixels of outline ink in each direction it can be left by, and the body colour never
        // touches the fill directly.
        // Only the lower-right quarter of each label: the specular highlight lies to the upper left. The
        // left bubble wears the first level's white tapping finger, so only the right one is read.
        var whites = new List<(int X, int Y)>();
        foreach (var cx in new[] { 0.53f })
            for (var y = Row(0.53f); y < Row(0.1f); y++)
                for (var x = Column(cx); x < Column(cx + 0.4f); x++)
                    if (White(image[x, y])) whites.Add((x, y));
        Assert.True(whites.Count > 10, $"only {whites.Count} white label pixels");
        var steps = 0;
        var bare = 0;
        foreach (var (x, y) in whites)
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var k = 1;
                while (k < 12 && White(image[x + dx * k, y + dy * k])) k++;
                if (k > 1) continue;  // only from the fill's edge
                steps++;
                // Leaving the fill, the outline's ink comes before the bubble's body.
                var inked = false;
                for (var j = 1; j <= 4 && !inked; j++)
                {
                    var c = image[x + dx * j, y + dy * j];
                    if (Ink(c)) inked = true;
                    else if (Body(c)) break;
                }
                if (!inked) bare++;
            }
        Assert.True(steps > 5, $"only {steps} edges of the label fill found");
        Assert.True(bare <= steps / 4, $"{bare} of {steps} steps out of the white fill reach the bubble without crossing the outline");
    }

    [Fact]
    public void The_bars_of_the_V_floor_meet_without_a_light_seam()
    {
        // Level 9 stands its bubbles in a V of two bars meeting at (0, 0) on the floor.
        var shot = Path.Combine(_folder, "v.png");
        var run = GameProcess.Run(window: true, "--scene", MainSceneBuilder.Name, "--frames", "90", "--seed", "1", "--size", $"{Width}x{Height}",
            "--data-dir", DataAtLevel(8), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(shot);
        var wall = image[Column(0), Row(-0.5f)];
        for (var y = Row(0.05f); y <= Row(-0.3f); y++)
            for (var x = Column(-0.1f); x <= Column(0.1f); x++)
            {
                var c = image[x, y];
                var off = Math.Max(Math.Abs(c.R - wall.R), Math.Max(Math.Abs(c.G - wall.G), Math.Abs(c.B - wall.B)));
                Assert.True(off <= 12, $"({x}, {y}) under the apex is ({c.R}, {c.G}, {c.B}), the wall ({wall.R}, {wall.G}, {wall.B})");
            }
    }

    static (float X, float Y) Centroid(IEnumerable<(int X, int Y)> pixels)
    {
        var list = pixels.ToList();
        Assert.NotEmpty(list);
        return ((float)list.Average(p => p.X), (float)list.Average(p => p.Y));
    }

    static string RaylibSeries(string shot, int frame) => BlobMerge.Engine.Raylib.RaylibWindow.SeriesPath(shot, frame);
}
