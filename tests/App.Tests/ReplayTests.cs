using System.Text.RegularExpressions;

namespace BlobMerge.App.Tests;

/// <summary>--record and --replay through the real executable.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-replay-tests", Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    static string Figure(string output, string name)
    {
        var match = Regex.Match(output, $"^{Regex.Escape(name)} (\\S+)$", RegexOptions.Multiline);
        Assert.True(match.Success, $"no {name} line in:\n{output}");
        return match.Groups[1].Value;
    }

    [Fact]
    public void A_recorded_session_replays_twice_to_the_hash_it_ended_with()
    {
        var data = Path.Combine(_folder, "data");
        var recording = Path.Combine(_folder, "session.txt");
        // Earlier progress on the folder: the recording must carry it, or the replay starts elsewhere.
        Assert.Equal(0, GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "1500", "--seed", "2", "--data-dir", data).ExitCode);

        var recorded = GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "3000", "--seed", "9", "--data-dir", data, "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        Assert.Contains("in ", File.ReadAllText(recording));
        Assert.Contains("savedLevelIndex", File.ReadAllText(recording));

        var first = GameProcess.Run(window: false, "--replay", recording);
        var second = GameProcess.Run(window: false, "--replay", recording);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal(Figure(recorded.Output, "record.hash"), Figure(first.Output, "replay.hash"));
        Assert.Equal(Figure(first.Output, "replay.hash"), Figure(second.Output, "replay.hash"));
        Assert.Equal("3000", Figure(second.Output, "replay.frames"));
    }

    [Fact]
    public void A_connection_lost_for_a_while_returns_after_its_game_time_and_a_replay_loses_it_for_as_long()
    {
        var data = Path.Combine(_folder, "offline");
        var recording = Path.Combine(_folder, "offline.txt");
        var recorded = GameProcess.Run(window: false, "--headless", "--frames", "240", "--seed", "3", "--data-dir", data, "--offline-for", "2", "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        Assert.Contains("Simulated connection: offline for 2 s.", recorded.Output);
        Assert.Contains("Simulated connection: online.", recorded.Output);
        Assert.Contains("offline-for", File.ReadAllText(recording));

        var replay = GameProcess.Run(window: false, "--replay", recording);
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Contains("Simulated connection: offline for 2 s.", replay.Output);
        Assert.Contains("Simulated connection: online.", replay.Output);
        Assert.Equal(Figure(recorded.Output, "record.hash"), Figure(replay.Output, "replay.hash"));
    }

    [Fact]
    public void A_recording_that_cannot_be_read_is_refused_naming_the_line()
    {
        var recording = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(recording, "blobmerge-recording 1\nseed 4\nin 12 down zero 1 2\n");

        var run = GameProcess.Run(window: false, "--replay", recording);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 3", run.Output);
    }
}
