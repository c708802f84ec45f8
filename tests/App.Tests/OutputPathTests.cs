/*
 * Starts the game with output paths that cannot be written and expects exit code 2, a message
 * naming the option and the cause, and no trace of a run; one further test records to a good path.
 * The bad paths come from a table whose messages hold a placeholder for the test's own folder.
 */
namespace BlobMerge.App.Tests;

/// <summary>The files a run writes at its end, checked before it starts, the same way for both options.</summary>
public sealed class OutputPathTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-output-tests", Guid.NewGuid().ToString("N"));

    public OutputPathTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The table is static while the folder belongs to one test instance, so {0} stays in the
    /// message until the test fills it in.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths => new()
    {
        // option, path under the test's folder ("/" for an absolute one), what the message says
        { "--record", "missing/session.txt", "the folder '{0}/missing' does not exist" },
        { "--record", "a-folder", "'{0}/a-folder' is a folder" },
        { "--record", "a-file/session.txt", "'{0}/a-file' is a file, not a folder" },
        { "--screenshot", "missing/x.png", "the folder '{0}/missing' does not exist" },
        { "--screenshot", "a-file/x.png", "'{0}/a-file' is a file, not a folder" },
        { "--screenshot", "/proc/x.png", "the folder '/proc' cannot be written" },
        { "--record", "/proc/session.txt", "the folder '/proc' cannot be written" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_file_that_cannot_be_written_stops_the_run_before_it_starts_with_exit_code_2(string option, string path, string message)
    {
        // Both obstacles are made for every row, whichever one it uses; the folder called missing
        // is deliberately left out.
        Directory.CreateDirectory(Path.Combine(_folder, "a-folder"));
        File.WriteAllText(Path.Combine(_folder, "a-file"), "");
        var data = Path.Combine(_folder, "data");
        var full = path.StartsWith('/') ? path : Path.Combine(_folder, path);
        // The screenshot's window is never opened: the check comes first, so no display is needed.
        string[] args = option == "--record" ? ["--headless", "--frames", "30000"] : ["--frames", "30000"];

        // The 30,000 frames make a run that slipped past the check a long one, not a quick exit.
        var run = GameProcess.Run(window: false, [.. args, "--data-dir", data, option, full]);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains($"BlobMerge: {option}: {string.Format(System.Globalization.CultureInfo.InvariantCulture, message, _folder)}", run.Output);
        // Two full stops in a row anywhere in the output fail the test, for instance from a
        // sentence end added to a message that already has one.
        Assert.DoesNotContain("..", run.Output);
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")), "the missing folder was created");
        // The game creates its data folder when it runs, so its absence shows that the refusal
        // came first.
        Assert.False(Directory.Exists(data), "the run started");
    }

    [Fact]
    public void A_recording_into_a_folder_that_exists_is_written()
    {
        var recording = Path.Combine(_folder, "session.txt");
        var run = GameProcess.Run(window: false, "--headless", "--frames", "60", "--data-dir", Path.Combine(_folder, "data"), "--record", recording);

        Assert.True(run.ExitCode == 0, run.Output);
        // The recording closes with the number of frames played, here the 60 asked for, so a
        // cut-off file fails.
        Assert.EndsWith("end 60\n", File.ReadAllText(recording));
        // No probe file may be left beside the recording.
        Assert.Empty(Directory.GetFiles(_folder, ".blobmerge-probe-*"));
    }
}
