/*
 * Starts a headless autoplay game, sends it a signal in the middle of play and checks that it
 * exits with 0, logs the quit and stores the play time. The test follows the game through the
 * files in its data folder: the log tells when play is under way, and prefs.json gives the play
 * time before and after. Both are read while the game may be writing them, which is why ReadShared
 * opens them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace BlobMerge.App.Tests;

/// <summary>A logout, a shutdown, Ctrl+C or a closed terminal: the game quits as Quit does.</summary>
public sealed class SignalTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-signal-tests", Guid.NewGuid().ToString("N"));

    public SignalTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_signal_saves_the_play_time_and_exits_0(string signal)
    {
        var log = Path.Combine(_folder, "blobmerge.log");
        // Uses the dotnet host that runs the tests if there is one, otherwise the one found on the
        // PATH.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "BlobMerge.dll"), "--headless", "--autoplay", "--seed", "3", "--data-dir", _folder })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both pipes are drained from the start; a full pipe that nobody reads would block the
        // game and keep it from stopping.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        double before;
        // The wait for two "Start Level" lines ends after 60 s at the latest. Whatever fails in
        // here, the finally block ends the game so that it does not outlive the test.
        try
        {
            // Well into play: a level started and left behind.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && Regex.Matches(ReadShared(log), "Start Level").Count >= 2) && DateTime.UtcNow < deadline) await Task.Delay(50);
            // Read before the signal, so that only a later save can raise it; 0 if nothing has
            // been saved yet.
            before = PlayTime();
            using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var text = ReadShared(log);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{await output}{await errors}\n{text}");
        Assert.Contains($"Quit on SIG{signal}", text);
        Assert.Matches("Stopped after [0-9]+ frames", text);
        // The play time since the last save before the signal was saved too.
        Assert.True(PlayTime() > before, $"the stored play time stayed at {before} s");
    }

    /// <summary>
    /// The stored play time in seconds, or 0 while the file or its entry is missing. The entry is a
    /// string that itself holds JSON, hence two parses: a value of "{\"totalPlayTime\": 12.5}"
    /// gives 12.5.
    /// </summary>
    double PlayTime()
    {
        var file = Path.Combine(_folder, "prefs.json");
        if (!File.Exists(file)) return 0;
        using var prefs = JsonDocument.Parse(ReadShared(file));
        if (!prefs.RootElement.TryGetProperty("Olvane.HyperCasual.SystemService.SaveData", out var text)) return 0;
        using var record = JsonDocument.Parse(text.GetString()!);
        return record.RootElement.GetProperty("totalPlayTime").GetDouble();
    }

    static string ReadShared(string path)
    {
        // Sharing for write and delete lets the game keep the file open, or replace it, while the
        // test reads.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
