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
        Assert.True(progress.RootElement.GetProperty("savedLevelIndex").GetInt32() >= 2, run.Output);
        Assert.True(progress.RootElement.GetProperty("ownedStarQuantity").GetInt32() >= 6, run.Output);
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderExitsWithCode2AndWritesNothing()
    {
        using var running = BlobMerge.Engine.DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(running);

        var run = GameProcess.Run(window: false, "--headless", "--frames", "30", "--data-dir", _folder);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("already running", run.Output);
        Assert.Equal([BlobMerge.Engine.DataFolderLock.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ADataFolderThatIsAFileIsRefusedAtStartUp()
    {
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");

        var run = GameProcess.Run(window: false, "--headless", "--frames", "30", "--data-dir", file);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is a file", run.Output);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
