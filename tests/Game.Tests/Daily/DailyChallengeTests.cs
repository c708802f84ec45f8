/*
 * Checks that daily challenge progress survives restarts, damage and a clock that moves backwards.
 * Tests that need a restart open several hosts one after another on the same temporary folder;
 * each host is disposed before the next one opens, and GameSetup.Install runs before the daily
 * data is read. What the later host finds can then only have come from the stored files. Damaged
 * input must be kept under another name while play goes on with a fresh record or none.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Daily;

public sealed class DailyChallengeTests
{
    /// <summary>
    /// Pairs the fallback template's text with the level read from it, so a day can be added
    /// without running the generator.
    /// </summary>
    static DailyLevel Level(DateOnly date) =>
        new(date, DailyGenerator.Version, 0, 1, DailyLevelMaker.Fallback, DailyLevel.Read(date, DailyLevelMaker.Fallback, out _)!);

    [Fact]
    public void A_save_without_the_daily_record_loads_as_before_and_the_record_keeps_its_own_key()
    {
        var folder = Path.Combine(Path.GetTempPath(), "daily-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The file holds the game's own key and no daily one. Level index 7 is the marker checked
        // before and after the daily save, to show that one record does not overwrite the other.
        File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), """{"Prefs_GameData":"{\"savedLevelIndex\":7,\"canShowInterstitial\":false,\"ownedStarQuantity\":3,\"isEnteredMyTown\":false,\"isClickedFocusAtMyTown\":false,\"userBuildings\":[],\"userLevels\":[]}"}""");
        using (var host = new TestHost(dataFolder: folder))
        {
            GameSetup.Install(host.Host);
            Assert.Empty(DailyChallenge.data.days);
            Assert.Equal(7, Common.gameData.savedLevelIndex);
            var date = new DateOnly(2027, 1, 4);
            DailyChallenge.GetOrAdd(Level(date));
            // Level date and current date are the same, so the clear counts as made on its own
            // day. The 2 comes back as bestTaps in the second host.
            DailyRules.Clear(DailyChallenge.Find(date)!, date, date, 2, 3);
            DailyChallenge.Save();
            Assert.Equal(7, Common.gameData.savedLevelIndex);
        }
        using (var host = new TestHost(dataFolder: folder))
        {
            GameSetup.Install(host.Host);
            var day = DailyChallenge.Find(new DateOnly(2027, 1, 4))!;
            Assert.True(day is { cleared: true, clearedOnDay: true, rewarded: true, bestTaps: 2 });
            Assert.Equal(DailyLevelMaker.Fallback, day.template);
            Assert.NotNull(DailyChallenge.Stored(new DateOnly(2027, 1, 4)));
            Assert.Equal(7, Common.gameData.savedLevelIndex);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_damaged_daily_record_is_set_aside_and_a_fresh_one_used()
    {
        var folder = Path.Combine(Path.GetTempPath(), "daily-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The outer JSON is valid and only the text inside it breaks off after the first day, so
        // the preferences load and the daily value alone fails to parse. That text must survive
        // unchanged under the suffixed key.
        File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), """{"Prefs_DailyData":"{\"days\":[{\"date\":17}"}""");
        using (var host = new TestHost(dataFolder: folder))
        {
            GameSetup.Install(host.Host);
            Assert.Empty(DailyChallenge.data.days);
            Assert.Equal("""{"days":[{"date":17}""", host.Host.Prefs.GetString(DailyChallenge.PrefsKey + PreferencesStore.DamagedKeySuffix));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_damaged_best_run_is_set_aside_with_a_message()
    {
        using var host = new TestHost();
        GameSetup.Install(host.Host);
        Directory.CreateDirectory(DailyChallenge.ReplayFolder);
        var path = Path.Combine(DailyChallenge.ReplayFolder, "2027-01-04.rec");
        File.WriteAllText(path, "blobmerge-recording 1\nseed 1\nsize 540 960\nprefs \"{}\"\nin 3 down 0 NaN 4\n");
        var day = new DailyDay { date = "2027-01-04", replay = "2027-01-04.rec", replayHash = "abc" };

        // A damaged recording gives null and a reason, and the file is renamed rather than
        // deleted, so its content can still be examined.
        Assert.Null(DailyWatch.Load(day, host.Host.Log, out var problem));
        Assert.Contains("damaged", problem);
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + ".damaged"));
        // A day with no recording is told apart from a damaged one by its own message.
        Assert.Null(DailyWatch.Load(new DailyDay { date = "2027-01-05" }, host.Host.Log, out problem));
        Assert.Contains("no best run", problem);
    }

    /// <summary>Two runs on one data folder, the second with the clock set back: warned once, nothing paid again, the latest date kept.</summary>
    [Fact]
    public void A_clock_set_back_is_logged_and_pays_no_date_twice()
    {
        var folder = Path.Combine(Path.GetTempPath(), "daily-clock-" + Guid.NewGuid().ToString("N"));
        var later = new DateOnly(2027, 3, 10);
        var earlier = later.AddDays(-2);
        // Opens a host on the shared folder with the wall clock fixed at noon of the given date,
        // sending its messages to the given list so that runs can be checked apart.
        EngineHost Run(DateOnly date, List<LogMessage> log) => new(new EngineOptions
        {
            DataFolder = folder,
            Headless = true,
            LogToConsole = false,
            LogListener = log.Add,
            WallClock = new FixedWallClock(new DateTimeOffset(date.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero)),
        });
        var first = new List<LogMessage>();
        using (var host = Run(earlier, first))
        {
            GameSetup.Install(host);
            var day = DailyChallenge.GetOrAdd(Level(earlier));
            // The first clear on the right day pays the reward; the host after next repeats it and
            // must get nothing.
            Assert.Equal(DailyRules.Reward, DailyRules.Clear(day, earlier, DailyChallenge.Today(), 3, 4).stars);
            DailyChallenge.Today();
            DailyChallenge.Save();
        }
        using (var host = Run(later, first))
        {
            GameSetup.Install(host);
            // Asking for the date on 10 March makes it the latest one seen, and Save hands it to
            // the next run.
            Assert.Equal(later, DailyChallenge.Today());
            DailyChallenge.Save();
        }
        var second = new List<LogMessage>();
        using (var host = Run(earlier, second))
        {
            GameSetup.Install(host);
            // Today still follows the clock and returns 8 March. Asking twice is deliberate, since
            // the check at the end allows a single warning in this run.
            Assert.Equal(earlier, DailyChallenge.Today());
            DailyChallenge.Today();
            // Two taps beat the stored three, yet no stars are paid because the day was rewarded
            // in the first run. The streak stays at 1 and the last seen date stays at 10 March.
            Assert.Equal(0, DailyRules.Clear(DailyChallenge.Find(earlier)!, earlier, DailyChallenge.Today(), 2, 3).stars);
            Assert.Equal(1, DailyChallenge.streak);
            Assert.Equal(DailyCalendar.Key(later), DailyChallenge.data.lastSeenDate);
        }
        Assert.DoesNotContain(first, m => m.Text.Contains("clock shows", StringComparison.Ordinal));
        Assert.Single(second, m => m.Type == LogType.Warning && m.Text.Contains("clock shows 2027-03-08, before 2027-03-10", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }
}
