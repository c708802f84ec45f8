/*
 * Drives the built game as a child process through GameProcess and judges it by exit code, printed
 * output and the files it leaves. A run with --record prints a record.hash line, and a replay of
 * its file prints replay.hash and replay.frames; Figure picks these out so that two runs can be
 * compared. The refusal tests write a recording by hand instead, mostly Start plus a few lines,
 * and look for the message. Recordings and data folders live in a temporary folder made for each
 * test, while the clean-up test also works in the root folder that replays share.
 */
using System.Text.RegularExpressions;

namespace BlobMerge.App.Tests;

/// <summary>--record and --replay through the real executable.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases, and test runs side
    /// by side, out of each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-replay-tests", Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // An IOException, such as a file still in use, only leaves the folder behind; it must not
        // turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Returns the value from the first output line that is exactly a name, one space and a value
    /// without blanks: "replay.frames 3000" gives "3000". Regex.Escape keeps the dot in the name
    /// literal. A missing line fails here; otherwise two missing figures would both be empty and
    /// compare as equal.
    /// </summary>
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

        // Same data folder as the run above, so this session begins with that run's progress.
        var recorded = GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "3000", "--seed", "9", "--data-dir", data, "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        Assert.Contains("in ", File.ReadAllText(recording));
        Assert.Contains("savedLevelIndex", File.ReadAllText(recording));

        // Neither replay is given a data folder, a seed or a frame count, so all of that has to
        // come from the recording. The second run shows whether the first left anything behind
        // that changes the outcome.
        var first = GameProcess.Run(window: false, "--replay", recording);
        var second = GameProcess.Run(window: false, "--replay", recording);

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal(Figure(recorded.Output, "record.hash"), Figure(first.Output, "replay.hash"));
        Assert.Equal(Figure(first.Output, "replay.hash"), Figure(second.Output, "replay.hash"));
        // Only the recorded session counts, not the 1500 frames played before it.
        Assert.Equal("3000", Figure(second.Output, "replay.frames"));
    }

    [Fact]
    public void A_connection_lost_for_a_while_returns_after_its_game_time_and_a_replay_loses_it_for_as_long()
    {
        var data = Path.Combine(_folder, "offline");
        var recording = Path.Combine(_folder, "offline.txt");
        // The frames must cover more than 2 s of game time, because the return online has to be
        // logged before the run ends; at 60 frames a second, 240 frames are 4 s.
        var recorded = GameProcess.Run(window: false, "--headless", "--frames", "240", "--seed", "3", "--data-dir", data, "--offline-for", "2", "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        Assert.Contains("Simulated connection: offline for 2 s.", recorded.Output);
        Assert.Contains("Simulated connection: online.", recorded.Output);
        Assert.Contains("offline-for", File.ReadAllText(recording));

        // The command line does not repeat --offline-for, so the outage can only come from the
        // recording.
        var replay = GameProcess.Run(window: false, "--replay", recording);
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Contains("Simulated connection: offline for 2 s.", replay.Output);
        Assert.Contains("Simulated connection: online.", replay.Output);
        Assert.Equal(Figure(recorded.Output, "record.hash"), Figure(replay.Output, "replay.hash"));
    }

    [Fact]
    public void A_bot_session_that_loses_and_retries_levels_replays_to_the_hash_it_ended_with()
    {
        var data = Path.Combine(_folder, "data");
        var recording = Path.Combine(_folder, "bot.txt");
        // Seed 1 loses a level at about frame 20,700 and tries it again: from then on the bot varies its taps,
        // and the board of frame 30,000 depends on what it drew.
        var recorded = GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "30000", "--seed", "1", "--data-dir", data, "--record", recording);
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        // Guards the premise: if seed 1 no longer lost a level, the hashes could still agree
        // without a retry ever being replayed.
        Assert.Contains("LevelFail", File.ReadAllText(Path.Combine(data, "blobmerge.log")));

        var replay = GameProcess.Run(window: false, "--replay", recording);

        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Equal(Figure(recorded.Output, "record.hash"), Figure(replay.Output, "replay.hash"));
    }

    const string Start = "blobmerge-recording 1\nseed 4\nsize 540 960\nprefs \"{}\"\n";

    public static TheoryData<string, string> DamagedRecordings => new()
    {
        // the recording's text, what the refusal says
        { Start + "dt 1 0.016666668\nin 12 down 0 10 20\n", "no \"end\" line" },
        { "blobmerge-recording 1\nseed 4\nsize 0 0\nend 10\n", "line 3 \"size 0 0\" cannot be read: the size must be between 64 and 16384" },
        { Start + "in 12 down 0 NaN 20\nend 30\n", "line 5 \"in 12 down 0 NaN 20\" cannot be read: 'NaN' is not a number" },
        { Start + "in 12 down 0 10 1e40\nend 30\n", "line 5 \"in 12 down 0 10 1e40\" cannot be read: '1e40' is not a number from -32768 to 32768" },
        { Start + "in 12 down 0 -40000 20\nend 30\n", "line 5" },
        { Start + "dt 3 -0.5\nend 30\n", "line 5 \"dt 3 -0.5\" cannot be read: '-0.5' is not a number from 0 to 86400" },
        { Start + "in -2 down 0 10 20\nend 30\n", "line 5 \"in -2 down 0 10 20\" cannot be read: the frame must be 0 to 10000000" },
        { Start + "in 12 7 0 10 20\nend 30\n", "unknown pointer action \"7\"" },
        { Start + "key 12 99\nend 30\n", "line 5 \"key 12 99\" cannot be read: unknown key \"99\"" },
        { Start + "in 40 down 0 10 20\nend 30\n", "line 6 \"end 30\" cannot be read: line 5 has an entry at frame 40, after the end" },
        { Start + "end 2147483647\n", "line 5 \"end 2147483647\" cannot be read: a recording holds 0 to 10000000 frames" },
        { Start + "resize 5 0 960\nend 30\n", "line 5 \"resize 5 0 960\" cannot be read: a screen is 1 to 16384 pixels" },
        { Start + "option ads \"fill=abc\"\nend 30\n", "line 5 \"option ads \"fill=abc\"\" cannot be read: --ads needs fill=RATE,latency=SECONDS,fail=RATE,hang=RATE ('fill=abc' is not key=number)" },
        { Start + "option ads \"latency=1e39\"\nend 30\n", "cannot be read: --ads needs fill=RATE,latency=SECONDS,fail=RATE,hang=RATE (latency must be 0 to 600 seconds)" },
        { Start + "option data-dir \"/tmp\"\nend 30\n", "the option 'data-dir' is not one a recording keeps" },
        { Start + "option offline \"yes\"\nend 30\n", "--offline takes no value" },
        { Start + "end 30\ndt 31 0.1\n", "line 6 \"dt 31 0.1\" cannot be read: \"dt\" comes after the end line" },
        { "blobmerge-recording 1\nseed 4\nend 30\n", "no size line" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecordings))]
    public void A_damaged_or_edited_recording_is_refused_naming_the_line_with_exit_code_2(string text, string message)
    {
        var recording = Path.Combine(_folder, "damaged.txt");
        File.WriteAllText(recording, text);

        var run = GameProcess.Run(window: false, "--replay", recording);

        // Code 2 is the refusal. The checks below tell it from a crash, for which .NET prints
        // "Unhandled exception", and from a replay that complained but still ran to a hash.
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(message, run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        Assert.DoesNotContain("replay.hash", run.Output);
    }

    [Fact]
    public void A_replay_removes_the_folders_of_replays_that_are_gone_and_keeps_those_of_running_ones()
    {
        // This folder lies outside the test's own, so Dispose does not clear it; the finally block
        // removes the one folder that is meant to survive.
        var root = ReplayFolders.Root;
        // A process that has ended owned the first folder; this test's own process the second.
        using var ended = System.Diagnostics.Process.Start("true")!;
        // The process must be gone before the replay starts, or its folder would count as one in
        // use.
        ended.WaitForExit();
        // A folder's name starts with the id of the process that owns it, which is how a replay
        // can tell whether the owner still runs.
        var orphan = Path.Combine(root, $"{ended.Id}-{Guid.NewGuid():N}");
        var running = Path.Combine(root, $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        // Both folders hold a file, so the removal has to cope with a folder that is not empty.
        foreach (var folder in new[] { orphan, running }) File.WriteAllText(Path.Combine(Directory.CreateDirectory(folder).FullName, "prefs.json"), "{}");
        var recording = Path.Combine(_folder, "short.txt");
        // Ten frames without input are enough, since only the clean-up matters here.
        File.WriteAllText(recording, Start + "end 10\n");

        try
        {
            var run = GameProcess.Run(window: false, "--replay", recording);

            Assert.True(run.ExitCode == 0, run.Output);
            Assert.False(Directory.Exists(orphan), "the folder of a replay that is gone stayed");
            Assert.True(Directory.Exists(running), "the folder of a running replay was removed");
        }
        finally { Directory.Delete(running, recursive: true); }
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
