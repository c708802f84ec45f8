/*
 * Checks the file side of the logger: rotation of earlier logs, line stamps, shortening of home
 * paths, and going on when the log file cannot be used. Every test works in a temporary folder
 * named by a fresh GUID, and Dispose removes it afterwards. Loggers and hosts are closed before
 * the file is read back, so what they wrote is complete. Tests that expect a complaint swap
 * Console.Error for a StringWriter and put it back in a finally block, since that stream is shared
 * by the whole process.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace BlobMerge.Engine.Tests.Logging;

public sealed class LoggerTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-log", Guid.NewGuid().ToString("N"));

    string LogPath => Path.Combine(_folder, Logger.FileName);

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so cleanup cannot fail a test for that.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Each_run_keeps_the_earlier_logs_as_generations_and_stamps_lines_with_time_and_frame()
    {
        for (var run = 1; run <= 6; run++)
        {
            // The frame callback is asked when a line is written, so run 6 stamps its line f46 (40
            // + 6).
            using var log = new Logger { WriteToConsole = false, Frame = () => 40 + run };
            log.OpenFile(_folder);
            log.Info($"run {run}");
        }

        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z f46 \[info\] run 6$"), File.ReadAllText(LogPath).TrimEnd());
        // Generation 1 is the newest of the earlier logs: after six runs it ends with run 5,
        // generation 2 with run 4, and so on down to the last one kept.
        for (var generation = 1; generation <= Logger.KeptGenerations; generation++)
            Assert.EndsWith($"run {6 - generation}", File.ReadAllText($"{LogPath}.{generation}").TrimEnd());
        Assert.False(File.Exists($"{LogPath}.{Logger.KeptGenerations + 1}"));
    }

    [Theory]
    [InlineData("2031-05-06T07:08:09.000Z")]
    [InlineData(null)]
    public void A_host_stamps_its_log_and_its_dates_with_the_wall_clock_it_was_handed_else_a_fixed_one(string? handed)
    {
        var options = new EngineOptions { DataFolder = _folder, Headless = true, LogToConsole = false };
        if (handed is not null) options.WallClock = new FixedWallClock(DateTimeOffset.Parse(handed, CultureInfo.InvariantCulture));
        var expected = handed is null ? FixedWallClock.Default.GetUtcNow() : DateTimeOffset.Parse(handed, CultureInfo.InvariantCulture);
        // The host is disposed at the end of this block, before the log file is read.
        using (var host = new EngineHost(options))
        {
            host.Log.Info("stamped");
            Assert.Equal(expected.UtcDateTime, host.Device.UtcNow);
        }

        var line = File.ReadAllLines(LogPath).Single(l => l.EndsWith("stamped", StringComparison.Ordinal));
        // The stamp is in UTC with milliseconds, and the frame is 0 because the host was never
        // stepped.
        Assert.StartsWith(expected.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " f0 ", line);
    }

    [Fact]
    public void Paths_below_the_home_folder_are_written_from_a_tilde_and_other_paths_as_they_are()
    {
        var seen = new List<LogMessage>();
        // The home folder is given with a trailing slash, yet a bare /home/alice in a message must
        // still become a tilde.
        using (var log = new Logger { WriteToConsole = false, HomeFolder = "/home/alice/" })
        {
            log.MessageLogged += seen.Add;
            log.OpenFile(_folder);
            log.Info("BlobMerge 1.0.0 data=/home/alice/.local/share/blobmerge");
            log.Error("Cannot read '/home/alice': denied; also /home/alice");
            log.Exception("IOException: /home/alice/x", "at Load() in /home/alice/src/Load.cs:line 4");
            // Neither path may change: in the first the folder name goes on after "alice", in the
            // second the home path starts in the middle of a longer one.
            log.Warning("/home/alicex/prefs.json and /data/home/alice/2 stay");
            // Shows what may stand before a home path: the start of the text, a colon or a quote
            // lets it be shortened, while a letter or an underscore directly before it does not.
            log.Info("/home/alice/a:/home/alice/b \"/home/alice\" x/home/alice _/home/alice");
        }

        var lines = File.ReadAllText(LogPath);
        Assert.Contains("data=~/.local/share/blobmerge", lines);
        Assert.Contains("Cannot read '~': denied; also ~", lines);
        Assert.Contains("at Load() in ~/src/Load.cs:line 4", lines);
        Assert.Contains("/home/alicex/prefs.json and /data/home/alice/2 stay", lines);
        // Listeners get the shortened text too, not just the file. Index 2 is the exception, the
        // third message logged.
        Assert.Equal("IOException: ~/x", seen[2].Text);
        Assert.Equal("~/a:~/b \"~\" x/home/alice _/home/alice", seen[4].Text);
    }

    [Fact]
    public void A_full_disk_is_reported_once_and_the_log_goes_on_without_its_file()
    {
        Directory.CreateDirectory(_folder);
        // On Linux /dev/full opens normally but answers each write with "no space left", which
        // gives a full disk without filling one.
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var messages = new List<LogMessage>();
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            using var log = new Logger { WriteToConsole = false };
            log.MessageLogged += messages.Add;
            log.OpenFile(_folder);
            log.Info("first");
            log.Error("second");
            log.Info("third");
        }
        finally { Console.SetError(previous); }

        // The listeners must get all three messages, although the file failed along the way.
        Assert.Equal(["first", "second", "third"], messages.Select(m => m.Text));
        Assert.Single(Regex.Matches(stderr.ToString(), "Writing the log file"));
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, uint mode);

    [Theory]
    [InlineData("a pipe nobody reads")]
    [InlineData("a folder")]
    public async Task A_pipe_or_folder_at_the_log_name_is_set_aside_and_the_run_has_its_log(string what)
    {
        Directory.CreateDirectory(_folder);
        // The inner folder makes the entry non-empty, so a plain delete of an empty folder could
        // not clear it.
        if (what == "a folder") Directory.CreateDirectory(Path.Combine(LogPath, "inner"));
        else Assert.Equal(0, MakeFifo(LogPath, 0x1B6));
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            // Opening a pipe for writing can block until somebody reads it, so the logger runs on
            // another thread and the test can give up waiting.
            var open = Task.Run(() =>
            {
                using var log = new Logger { WriteToConsole = false };
                log.OpenFile(_folder);
                log.Info("after the odd entry");
            });
            // Throws TimeoutException when the open hangs.
            await open.WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally { Console.SetError(previous); }

        Assert.EndsWith("after the odd entry", File.ReadAllText(LogPath).TrimEnd());
        Assert.NotEqual(FileKind.Missing, SafeFile.ProbeEntry(LogPath + ".damaged"));
        // The user has to be told on stderr which path was in the way.
        Assert.Contains(LogPath, stderr.ToString());
    }
}
