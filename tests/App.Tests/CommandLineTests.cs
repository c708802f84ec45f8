/*
 * Checks how CommandLine.Parse turns arguments into AppOptions, which messages it refuses bad ones
 * with, and that the option table agrees with the help text and the README. The parsing tests call
 * Parse in this process and compare whole option values or exact messages, so no game is started.
 * The last two tests take CommandLine.Options as the reference, so a new or reworded option must
 * also appear in the usage text and, by its synopsis, in the README's table.
 */
using System.Text.RegularExpressions;

namespace BlobMerge.App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--seed", "7")]
    [InlineData("--frames", "30")]
    [InlineData("--size", "800x600")]
    [InlineData("--data-dir", "some/folder")]
    [InlineData("--screenshot", "a=b.png")] // only the first '=' splits
    public void AValueAfterEqualsMeansTheSameAsTheNextArgument(string name, string value)
    {
        // The two sides are separate objects, so this relies on AppOptions comparing by value. For
        // the last row, "--screenshot=a=b.png" must yield the value "a=b.png".
        Assert.Equal(CommandLine.Parse([name, value]), CommandLine.Parse([$"{name}={value}"]));
    }

    [Fact]
    public void Options_set_what_they_say_and_the_last_of_a_repeated_option_wins()
    {
        // Seed is given in both spellings, -3 and then 4, and 4 must win. The size has a capital
        // X, which must be read like a small one.
        var o = CommandLine.Parse(["--headless", "--frames", "12", "--seed=-3", "--seed", "4", "--size", "640X480", "--autoplay", "-h", "--version"]);
        // Comparing the whole object also catches an option that changes a setting it should leave
        // alone.
        Assert.Equal(new AppOptions { Headless = true, Frames = 12, Seed = 4, Width = 640, Height = 480, SizeGiven = true, AutoPlay = true, ShowHelp = true, ShowVersion = true }, o);
        Assert.Equal(new AppOptions(), CommandLine.Parse([]));
        Assert.Equal(new AppOptions { Ads = "fill=0.8,latency=1.5,fail=0.1", NoAds = true, Offline = true },
            CommandLine.Parse(["--ads", "fill=0.8,latency=1.5,fail=0.1", "--no-ads", "--offline"]));
        // A relative screenshot path is made absolute against the current folder during parsing.
        Assert.Equal(Path.GetFullPath("x/shot.png"), CommandLine.Parse(["--screenshot=x/shot.png"]).Screenshot);
        // A code in any case; the run's language is not a choice the game keeps.
        Assert.Equal("pt-BR", CommandLine.Parse(["--lang", "PT-br"]).Language?.Code);
        Assert.Equal(new DateOnly(2027, 1, 5), CommandLine.Parse(["--daily", "2027-01-05"]).Daily);
        // --offline-for implies --offline.
        Assert.Equal(new AppOptions { Offline = true, OfflineFor = 12.5f }, CommandLine.Parse(["--offline-for", "12.5"]));
    }

    /// <summary>
    /// Each row holds the expected message first and then the arguments. "--seed" with nothing
    /// after it has no value at all, while "--frames=" has an empty one, and the two get different
    /// messages. The --replay rows show that conflicting options are listed together, and that
    /// --headless, though present, is not among them.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--sede'", "--sede", "1")]
    [InlineData("unknown option 'frames'", "frames", "1")]
    [InlineData("--seed needs a value (N)", "--seed")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not ''", "--frames=")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not 'x'", "--seed=x")]
    [InlineData("--size needs WIDTHxHEIGHT between 64 and 16384, not '10x10'", "--size", "10x10")]
    [InlineData("--screenshot needs a .png file, not 'x.jpg'", "--screenshot", "x.jpg")]
    [InlineData("--data-dir needs a folder, not ' '", "--data-dir", " ")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--ads needs fill=RATE,latency=SECONDS,fail=RATE,hang=RATE (fill must be between 0 and 1), not 'fill=1.5'", "--ads", "fill=1.5")]
    [InlineData("--ads needs fill=RATE,latency=SECONDS,fail=RATE,hang=RATE ('speed' is not one of fill, latency, fail, hang), not 'speed=2'", "--ads=speed=2")]
    [InlineData("--ads needs fill=RATE,latency=SECONDS,fail=RATE,hang=RATE ('fill' is not key=number), not 'fill'", "--ads", "fill")]
    [InlineData("--ads needs fill=RATE,latency=SECONDS,fail=RATE,hang=RATE (latency must be 0 to 600 seconds), not 'latency=1e308'", "--ads", "latency=1e308")]
    [InlineData("--screenshot needs a window; leave out --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("--lang needs one of en, ja, zh-Hans, ko, de, fr, es, pt-BR, not 'zh-Hant'", "--lang", "zh-Hant")]
    [InlineData("--lang needs one of en, ja, zh-Hans, ko, de, fr, es, pt-BR, not ''", "--lang=")]
    [InlineData("--offline-for needs a number of seconds from 0 to 86400, not '-3'", "--offline-for", "-3")]
    [InlineData("--offline-for needs a number of seconds from 0 to 86400, not 'soon'", "--offline-for=soon")]
    [InlineData("--daily needs a date as yyyy-MM-dd, not '2027-13-01'", "--daily", "2027-13-01")]
    [InlineData("--daily needs a date as yyyy-MM-dd, not '5.1.2027'", "--daily=5.1.2027")]
    [InlineData("--replay starts from the saves, seed, size, options and input the recording holds; leave out --data-dir", "--replay", "r.txt", "--data-dir", "d")]
    [InlineData("--replay starts from the saves, seed, size, options and input the recording holds; leave out --autoplay, --seed", "--autoplay", "--seed", "1", "--replay", "r.txt", "--headless")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string message, params string[] args)
    {
        // The comparison is exact, so rewording a message in the parser means changing its row
        // here. Assert.Throws accepts FormatException itself, not a type derived from it.
        Assert.Equal(message, Assert.Throws<FormatException>(() => CommandLine.Parse(args)).Message);
    }

    [Fact]
    public void The_help_lists_every_option_with_its_value_and_text()
    {
        var lines = CommandLine.Usage.Split('\n');
        // Exactly one usage line must consist of the option's synopsis and help, separated by
        // white space. Both are escaped because they may hold characters that mean something in a
        // pattern.
        foreach (var o in CommandLine.Options)
            Assert.Single(lines, l => Regex.IsMatch(l, $@"^\s+{Regex.Escape(o.Synopsis)}\s+{Regex.Escape(o.Help)}$"));
        Assert.Equal(CommandLine.Options.Count, CommandLine.Options.Select(o => o.Name).Distinct().Count());
    }

    [Fact]
    public void The_readme_lists_exactly_the_options_of_the_table()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Takes the text from the heading up to the next second-level heading. Singleline lets the
        // dot cross line breaks and Multiline lets ^ match at each line start, so the section must
        // be followed by another "## " heading to be found.
        var section = Regex.Match(readme, @"^## Command line\n(.*?)(?=^## )", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.True(section.Success, "the README has no 'Command line' section");
        // Only table rows whose first cell is wholly in backticks count, and the text between the
        // backticks is compared.
        var listed = Regex.Matches(section.Groups[1].Value, @"^\| `([^`]+)` \|", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        // Both lists are sorted, so the README may use its own order, but a missing, extra or
        // repeated option fails.
        Assert.Equal(CommandLine.Options.Select(o => o.Synopsis).Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds BlobMerge.slnx. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlobMerge.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No BlobMerge.slnx above " + AppContext.BaseDirectory);
    }
}
