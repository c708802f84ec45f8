using System.Text.Json;

namespace BlobMerge.App.Tests;

/// <summary>The real executable, headless: logs, damaged saves, and whole levels played by the bot.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-app-tests", Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void ARunLeavesALogAndADamagedSaveIsReportedWithoutFailingTheRun()
    {
        var run = GameProcess.Run(window: false, "--headless", "--frames", "120", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(_folder, "blobmerge.log")));

        File.WriteAllText(Path.Combine(_folder, "prefs.json"), "{\"Prefs_GameData\":\"{\\\"savedLev");
        run = GameProcess.Run(window: false, "--headless", "--frames", "120", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        var log = File.ReadAllText(Path.Combine(_folder, "blobmerge.log"));
        Assert.Contains("damaged", log);
        Assert.True(File.Exists(Path.Combine(_folder, "prefs.json.damaged")));
    }

    [Fact]
    public void TheBotClearsTheFirstLevelsAndTheProgressIsStored()
    {
        var run = GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "6000", "--seed", "1", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "prefs.json")));
        using var progress = JsonDocument.Parse(prefs.RootElement.GetProperty("Prefs_GameData").GetString()!);
        var saved = progress.RootElement.GetProperty("savedLevelIndex").GetInt32();
        Assert.True(saved >= 2, run.Output);
        Assert.True(progress.RootElement.GetProperty("ownedStarQuantity").GetInt32() >= 6, run.Output);

        // Each level was started from the level-select screen by tapping the next level's bubble.
        var log = File.ReadAllText(Path.Combine(_folder, "blobmerge.log"));
        var taps = System.Text.RegularExpressions.Regex.Matches(log, @"Normal Level (\d+) Ball is clicked\.")
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(taps.Count >= saved, $"{taps.Count} taps on the level-select screen for {saved} levels cleared");
        Assert.Equal(Enumerable.Range(1, taps.Count), taps);
    }
}
