/*
 * Copies the built program and its content into a fresh temporary folder and runs that copy as a
 * child process, so that a dependency on the clone shows up as a failure. The constructor makes
 * the copy under "game", and xUnit builds a new instance for each test case, so a test may damage
 * its content without harming another. Run starts the copy with the temporary root as working
 * folder and "data" beside the game as data folder, where Log later reads what the run wrote.
 * Dispose removes the whole tree.
 */
namespace BlobMerge.App.Tests;

/// <summary>The build output copied to a folder outside the clone, as a player gets it, with its content intact or damaged.</summary>
public sealed class BuildCopyTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "blobmerge-build-copy", Guid.NewGuid().ToString("N"));

    string Program => Path.Combine(_root, "game", "BlobMerge.dll");
    string DataFolder => Path.Combine(_root, "data");

    public BuildCopyTests()
    {
        var source = GameProcess.BuildFolder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // Only the program and its content: not the tests, nor what they left beside them.
            if (relative.StartsWith("App.Tests", StringComparison.Ordinal) || relative.Contains("TestResults", StringComparison.Ordinal)) continue;
            var target = Path.Combine(_root, "game", relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // A delete that fails with an IOException leaves the folder behind in the temporary
        // directory and does not fail the test.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    GameProcess.Result Run(bool window, params string[] args) =>
        GameProcess.RunProgram(Program, _root, window, new Dictionary<string, string?>(), [.. args, "--data-dir", DataFolder]);

    string Log => File.ReadAllText(Path.Combine(DataFolder, "blobmerge.log"));

    [Fact]
    public void A_copy_outside_the_clone_plays_from_its_own_content_and_names_its_build()
    {
        var run = Run(window: false, "--headless", "--autoplay", "--seed", "2", "--frames", "3000");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Contains("[GameManager] Complete Level", Log);
        // Trim drops a trailing line break, which would otherwise end up inside the commit part
        // when the text is split below.
        var build = File.ReadAllText(Path.Combine(_root, "game", "content", "Olvane", "buildVersion.txt")).Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+ ([0-9a-f]{12}|unknown)$", build);
        // The log's first line, --version and the build resource name one version and one commit.
        var first = File.ReadLines(Path.Combine(DataFolder, "blobmerge.log")).First();
        // The log's first line is already read by now, so this second run cannot affect it. A
        // build text of "1.2.3 0123456789ab" must print as "BlobMerge 1.2.3 (commit
        // 0123456789ab)".
        var version = Run(window: false, "--version").Output.Trim();
        Assert.Equal($"BlobMerge {build.Split(' ')[0]} (commit {build.Split(' ')[1]})", version);
        Assert.Contains($"{version} seed=2", first);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a file")]
    [InlineData("without its character list")]
    [InlineData("with a folder for its character list")]
    public void A_missing_or_unusable_content_folder_is_one_clear_error_and_exit_code_1(string damage)
    {
        var content = Path.Combine(_root, "game", "content");
        var characters = Path.Combine(content, "Fonts", "characters.txt");
        switch (damage)
        {
            case "missing": Directory.Delete(content, recursive: true); break;
            case "a file":
                Directory.Delete(content, recursive: true);
                File.WriteAllText(content, "not a folder");
                break;
            case "without its character list": File.Delete(characters); break;
            // The path still exists here, but as a directory, so a check for mere existence would
            // not catch this case.
            default:
                File.Delete(characters);
                Directory.CreateDirectory(characters);
                break;
        }

        var run = Run(window: false, "--headless", "--frames", "30");

        Assert.True(run.ExitCode == 1, run.Output);
        // Output is standard output followed by standard error, so a stack trace or a second
        // message on either would break the single-line check.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("BlobMerge: the game's content folder", lines[0]);
    }

    [Fact]
    [Trait("Category", "Window")]
    public void A_truncated_font_is_refused_before_the_window_draws_and_the_built_in_font_stands_in()
    {
        var font = Path.Combine(_root, "game", "content", "Fonts", "Nunito-ExtraBold.ttf");
        var bytes = File.ReadAllBytes(font);
        // Keeps the first two thirds in whole bytes, 66 of 100 for instance, so the file still
        // begins like a font and only its end is missing.
        File.WriteAllBytes(font, bytes[..(bytes.Length * 2 / 3)]);
        var shot = Path.Combine(_root, "shot.png");

        var run = Run(window: true, "--frames", "40", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Nunito-ExtraBold.ttf' is cut short", run.Output);
        Assert.Contains("using the built-in font in its place", run.Output);
        Assert.True(File.Exists(shot));
    }
}
