namespace BlobMerge.App.Tests;

[Trait("Category", "Window")]
public sealed class TownWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-app-tests", Guid.NewGuid().ToString("N"));

    public TownWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_town_draws_its_island_in_the_sea_with_the_overlay_on_top()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"Prefs_GameData": "{\"savedLevelIndex\":5,\"ownedStarQuantity\":12,\"userBuildings\":[],\"userLevels\":[]}"}""");
        var shot = Path.Combine(_folder, "town.png");
        var run = GameProcess.Run(window: true,
            "--scene", "Sorvelle/Scenes/MyTownScene", "--frames", "60", "--size", "540x960", "--data-dir", data, "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var image = PngImage.Read(shot);
        Assert.True(image.DistinctColors() > 200, "the picture is nearly blank");
        // The sea below the island, between the bottom buttons and above the advertisement banner.
        var (r, g, b, _) = image[270, 860];
        Assert.True(b > r + 60 && b > g, $"no sea at the bottom: ({r}, {g}, {b})");
        // The island's grass and the meadows of its fenced lots cover a good part of the view.
        var grass = 0;
        for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var p = image[x, y];
                if (p.G > p.R + 30 && p.G > p.B + 30) grass++;
            }
        Assert.True(grass > image.Width * image.Height / 16 / 8, $"only {grass} grass samples");
        // The star counter's gold star in the top-right corner, drawn over the world.
        var star = image[412, 64];
        Assert.True(star.R > 220 && star.G > 160 && star.B < 160, $"no star in the counter: {star}");
    }
}
