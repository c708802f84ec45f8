/*
 * Starts the real program without a window and judges it by its exit code, its output and the
 * files it leaves in the data folder. The tests hand the game a temporary folder of their own, and
 * some run it several times there so that a later run meets what an earlier one stored. The bot
 * tests play levels with a fixed seed and a limited number of frames, then compare the saved
 * progress, the log and the analytics events, which ReadEvents loads. Others cover start-up: a
 * locked folder, an unusable path, the choice of language and the place of the saves.
 */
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
    public void A_run_leaves_a_log_and_a_damaged_save_is_reported_without_failing_the_run()
    {
        // The stamp must fall within the run, with one second of slack on either side.
        var before = DateTime.UtcNow.AddSeconds(-1);
        var run = GameProcess.Run(window: false, "--headless", "--frames", "120", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(_folder, "blobmerge.log")));
        // The App hands the system's clock to the host: the log is stamped with the time of the run.
        var stamp = DateTime.Parse(File.ReadLines(Path.Combine(_folder, "blobmerge.log")).First().Split(' ')[0],
            System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));

        // The text stops in the middle of the nested record, as if writing had been cut off, so
        // not even the outer JSON can be parsed.
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), "{\"Prefs_GameData\":\"{\\\"savedLev");
        run = GameProcess.Run(window: false, "--headless", "--frames", "120", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        var log = File.ReadAllText(Path.Combine(_folder, "blobmerge.log"));
        Assert.Contains("damaged", log);
        // The unreadable file is kept under another name, so its content is not lost when the game
        // saves anew.
        Assert.True(File.Exists(Path.Combine(_folder, "prefs.json.damaged")));
    }

    [Fact]
    public void The_bot_clears_levels_past_the_interstitials_and_the_services_report_and_store_what_happened()
    {
        var run = GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "6000", "--seed", "1", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        // The preferences hold further records as JSON text inside strings, so each of those is
        // taken out with GetString and parsed by itself.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "prefs.json")));
        using var progress = JsonDocument.Parse(prefs.RootElement.GetProperty("Prefs_GameData").GetString()!);
        var saved = progress.RootElement.GetProperty("savedLevelIndex").GetInt32();
        Assert.True(saved >= 2, run.Output);
        // Stars earned are held or were invested on the bot's town visits.
        var invested = progress.RootElement.GetProperty("userBuildings").EnumerateArray().Sum(b => b.GetProperty("investedStarCount").GetInt32());
        // Expects at least three stars for each level cleared, wherever they went: with 2 levels
        // cleared, 1 star held and 5 invested are just enough.
        Assert.True(progress.RootElement.GetProperty("ownedStarQuantity").GetInt32() + invested >= 3 * saved, run.Output);

        // Each level was started from the level-select screen by tapping the next level's bubble.
        var log = File.ReadAllText(Path.Combine(_folder, "blobmerge.log"));
        var taps = System.Text.RegularExpressions.Regex.Matches(log, @"Normal Level (\d+) Ball is clicked\.")
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(taps.Count >= saved, $"{taps.Count} taps on the level-select screen for {saved} levels cleared");
        // The tapped levels must run 1, 2, 3 and so on without a gap or a repeat, so a level that
        // had to be tapped twice fails here.
        Assert.Equal(Enumerable.Range(1, taps.Count), taps);

        using var record = JsonDocument.Parse(prefs.RootElement.GetProperty("Olvane.HyperCasual.SystemService.SaveData").GetString()!);
        Assert.True(record.RootElement.GetProperty("totalPlayTime").GetDouble() > 0);
        Assert.True(record.RootElement.GetProperty("interstitialCount").GetInt32() >= 1, "no interstitial was watched");

        var events = ReadEvents();
        Assert.Contains(events, e => e.Name == "level_start" && e.Params.Contains("total_play_time"));
        // SequenceEqual fixes the order of the parameters as well as their names, unlike the
        // Contains checks around it.
        Assert.Contains(events, e => e.Name == "level_end" && e.Params.SequenceEqual(["level_time", "avg_frame_time", "total_play_time"]));
        Assert.Contains(events, e => e.Name == "ov_ad_request" && e.Params.Contains("attempt"));
        Assert.Contains(events, e => e.Name == "ov_revenue");
        Assert.DoesNotContain(events, e => e.Name == "ov_exception");
        // Every event the run reported is one of the game's vocabulary, with parameters of its own.
        foreach (var (name, parameters) in events)
        {
            // The lookup must succeed before the next line uses its result. Parameter names are
            // then checked one way only: a reported one must be known, but a known one may be
            // absent.
            Assert.True(Olvane.AnalyticsVocabulary.Events.TryGetValue(name, out var known), $"unknown event \"{name}\"");
            Assert.All(parameters, p => Assert.Contains(known, k => k.Name == p));
        }
        Assert.DoesNotContain("Analytics vocabulary:", log);
    }

    [Fact]
    public void Without_advertisements_levels_are_still_cleared()
    {
        var run = GameProcess.Run(window: false, "--headless", "--autoplay", "--frames", "4000", "--seed", "2", "--no-ads", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, run.Output);
        var events = ReadEvents();
        Assert.True(events.Count(e => e.Name == "level_end") >= 2, run.Output);
        // With advertisements off, the game still reaches the points where one would be shown and
        // reports that none was ready, but it earns no revenue.
        Assert.Contains(events, e => e.Name == "ov_interstitial_not_ready");
        Assert.DoesNotContain(events, e => e.Name is "ov_revenue" or "ov_exception");
    }

    /// <summary>
    /// Reads the analytics file, one JSON object to a line, in the order written. Lines without a
    /// "name" are skipped, and a named line without "params" throws. Only the parameters' names are
    /// kept, copied into an array before the line's document is disposed.
    /// </summary>
    List<(string Name, string[] Params)> ReadEvents()
    {
        var list = new List<(string, string[])>();
        foreach (var line in File.ReadLines(Path.Combine(_folder, "analytics.jsonl")))
        {
            using var doc = JsonDocument.Parse(line);
            if (!doc.RootElement.TryGetProperty("name", out var name)) continue;
            list.Add((name.GetString()!, doc.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name).ToArray()));
        }
        return list;
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_with_code_2_and_writes_nothing()
    {
        // The test itself plays the first copy by holding the folder's lock until the method ends,
        // so the game started below finds it taken.
        using var running = BlobMerge.Engine.DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(running);

        var run = GameProcess.Run(window: false, "--headless", "--frames", "30", "--data-dir", _folder);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("already running", run.Output);
        // The lock file must be the only entry, which shows that the refused copy created neither
        // a log nor saves.
        Assert.Equal([BlobMerge.Engine.DataFolderLock.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_language_comes_from_the_command_line_then_the_stored_choice_then_the_system()
    {
        // Runs the game for a few frames and returns the language code it logged. The last
        // matching line is taken, so an older one cannot answer for this run, and 10 is the length
        // of "Language: ".
        string Played(IReadOnlyDictionary<string, string?> env, params string[] args)
        {
            var run = GameProcess.Run(window: false, env, ["--headless", "--frames", "5", "--data-dir", _folder, .. args]);
            Assert.True(run.ExitCode == 0, run.Output);
            var line = File.ReadAllLines(Path.Combine(_folder, "blobmerge.log")).Last(l => l.Contains("[info] Language: "));
            return line[(line.IndexOf("Language: ", StringComparison.Ordinal) + 10)..];
        }
        // A null removes the variable, so settings of the machine running the tests cannot leak
        // in. The three sets show the order: LC_ALL wins over LC_MESSAGES, which wins over LANG.
        var german = new Dictionary<string, string?> { ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "de_DE.UTF-8" };
        var korean = new Dictionary<string, string?> { ["LC_ALL"] = "ko_KR.UTF-8", ["LC_MESSAGES"] = "fr_FR.UTF-8", ["LANG"] = "de_DE.UTF-8" };
        var taiwan = new Dictionary<string, string?> { ["LC_ALL"] = null, ["LC_MESSAGES"] = "zh_TW.UTF-8", ["LANG"] = "de_DE.UTF-8" };

        Assert.Equal("de", Played(german));
        Assert.Equal("ko", Played(korean));
        // Traditional Chinese is not offered, and the result is English: neither Simplified
        // Chinese nor the German that LANG names.
        Assert.Equal("en", Played(taiwan));
        Assert.Equal("ja", Played(german, "--lang", "ja"));
        // --lang is for its run: the next run follows the system again.
        Assert.Equal("de", Played(german));
        // Replaces the whole preferences file with a stored choice, which must win over the Korean
        // system setting in the next run.
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), """{"language": "fr"}""");
        Assert.Equal("fr", Played(korean));

        var refused = GameProcess.Run(window: false, german, "--headless", "--frames", "5", "--data-dir", _folder, "--lang", "tlh");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("--lang needs one of en, ja, zh-Hans, ko, de, fr, es, pt-BR, not 'tlh'", refused.Output);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_at_start_up()
    {
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");

        var run = GameProcess.Run(window: false, "--headless", "--frames", "30", "--data-dir", file);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is a file", run.Output);
        // The file given as a folder must keep its content, so the refusal has to come before
        // anything is written there.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_home_that_does_not_exist_yet_holds_the_saves_and_no_home_is_refused()
    {
        var work = Path.Combine(_folder, "work");
        Directory.CreateDirectory(work);
        var home = Path.Combine(_folder, "new-home");

        // With XDG_DATA_HOME removed, the saves go to .local/share under HOME. That folder is
        // deliberately not created here, since the game must make it.
        var run = GameProcess.RunIn(work, window: false, new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null },
            "--headless", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "blobmerge", "prefs.json")), run.Output);
        // The working folder is empty before the run, so an entry here would mean that the game
        // had written to a path relative to it.
        Assert.Empty(Directory.GetFileSystemEntries(work));

        // Null removes HOME altogether. A relative HOME is refused too, as it would move the saves
        // with the folder the game is started from.
        foreach (var unusable in new[] { null, "relative-home" })
        {
            var refused = GameProcess.RunIn(work, window: false, new Dictionary<string, string?> { ["HOME"] = unusable, ["XDG_DATA_HOME"] = null },
                "--headless", "--frames", "30");

            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("HOME", refused.Output);
            Assert.Empty(Directory.GetFileSystemEntries(work));
        }
    }
}
