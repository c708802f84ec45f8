/*
 * Tests the player's progress record: its stored form, its rules for stars, levels and buildings,
 * and its recovery from damage. Common.gameData reads the record from the current host's
 * preferences, where it is kept as JSON text inside the JSON preferences file. Tests of a restart
 * dispose the first host, open a second one on the same folder and read Common.gameData again. The
 * damage tests write bad text first, then check the recovered values, the log and what later saves
 * leave in the file and its backup.
 */
using System.Text.Json;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Progress;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class per test, so each starts with a host of
    /// its own.
    /// </summary>
    readonly TestHost _host = new();

    /// <summary>
    /// Also runs after tests that have already disposed the inner host to reopen its folder.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The text as the preferences hold it in memory, which need not be on disk yet.
    /// </summary>
    string StoredText => _host.Host.Prefs.GetString(IGameRule.PrefsGameData);

    [Fact]
    public void A_first_run_is_fresh_and_stores_nothing_until_a_save()
    {
        // Reading the record creates it without storing it; the last two checks would fail if the
        // getter saved.
        var data = Common.gameData;

        Assert.Equal(0, data.savedLevelIndex);
        Assert.Equal(0, data.ownedStarQuantity);
        Assert.Empty(data.userBuildings);
        Assert.Empty(data.userLevels);
        Assert.Null(data.specifiedClearedLevelIndex);
        Assert.False(_host.Host.Prefs.HasKey(IGameRule.PrefsGameData));
        Assert.False(File.Exists(_host.Host.Prefs.FilePath));
    }

    [Fact]
    public void Save_writes_one_line_with_the_stored_fields_in_order_and_never_the_replay_indexes()
    {
        var data = Common.gameData;
        // Both indexes are set so that their absence from the stored text means something.
        data.specifiedClearedLevelIndex = 4;
        data.specifiedRewardedLevelIndex = 1;
        // Nothing here calls Save, so these methods must store the record themselves. Three stars
        // earned less one invested leaves the 2 expected below.
        data.EarnStar(3);
        data.TryInvestStarToBuilding(2);
        data.MarkRetriedToLevel("Level_003");

        // Compared as a whole text, because the names and the order of the fields are part of the
        // stored form.
        Assert.Equal(
            "{\"savedLevelIndex\":0,\"canShowInterstitial\":false,\"ownedStarQuantity\":2,\"isEnteredMyTown\":false," +
            "\"isClickedFocusAtMyTown\":false,\"userBuildings\":[{\"buildingId\":2,\"investedStarCount\":1}]," +
            "\"userLevels\":[{\"levelName\":\"Level_003\",\"failedCount\":0,\"retriedCount\":1}]}",
            StoredText);
    }

    [Fact]
    public void Progress_survives_a_new_host_on_the_same_folder()
    {
        var data = Common.gameData;
        data.savedLevelIndex = 7;
        data.canShowInterstitial = true;
        // Twelve stars less the three investments below leave the 9 checked after the reload.
        data.EarnStar(12);
        data.TryInvestStarToBuilding(5);
        data.TryInvestStarToBuilding(5);
        data.TryInvestStarToBuilding(1);
        data.MarkRetriedToLevel("Level_002");
        data.MarkRetriedToLevel("Level_002");
        data.MarkFirstTimeEnterMyTown();
        data.specifiedClearedLevelIndex = 3;
        var folder = _host.DataFolder;
        // The first host is closed before the second opens the same folder. The folder path is
        // taken beforehand.
        _host.Host.Dispose();

        using var next = new TestHost(dataFolder: folder);
        var reloaded = Common.gameData;

        // The new host must read its own record, not get back the object held by the old one.
        Assert.NotSame(data, reloaded);
        Assert.Equal(7, reloaded.savedLevelIndex);
        Assert.True(reloaded.canShowInterstitial);
        Assert.Equal(9, reloaded.ownedStarQuantity);
        Assert.True(reloaded.isEnteredMyTown);
        Assert.False(reloaded.isClickedFocusAtMyTown);
        Assert.Equal(2, reloaded.GetInvestedStarQuantityOfBuilding(5));
        Assert.Equal(1, reloaded.GetInvestedStarQuantityOfBuilding(1));
        Assert.Equal(0, reloaded.GetInvestedStarQuantityOfBuilding(3));
        // Buildings keep the order of their first investment: 5 came before 1.
        Assert.Equal([5, 1], reloaded.userBuildings.Select(b => b.buildingId));
        Assert.Equal(2, reloaded.GetRetriedCountOfLevel("Level_002"));
        Assert.Null(reloaded.specifiedClearedLevelIndex);
        // The lookups were rebuilt: an update through them changes the listed entry.
        reloaded.TryInvestStarToBuilding(5);
        Assert.Equal(3, reloaded.userBuildings[0].investedStarCount);
    }

    /// <summary>
    /// The values 8 and 24 appear once each in the form ":8," and ":24,", so tests can damage or
    /// change one field by replacing that text.
    /// </summary>
    const string GoodRecord =
        "{\"savedLevelIndex\":8,\"canShowInterstitial\":true,\"ownedStarQuantity\":24,\"isEnteredMyTown\":false," +
        "\"isClickedFocusAtMyTown\":false,\"userBuildings\":[],\"userLevels\":[]}";

    /// <summary>
    /// The preferences file holds a record as a string, so the record's own JSON has to be escaped
    /// once more.
    /// </summary>
    static string Quoted(string record) => JsonSerializer.Serialize(record);

    /// <summary>prefs.json.bak holds the good record; prefs.json holds the given top-level object text.</summary>
    string DamageAfterAGoodSave(string prefsObject)
    {
        // Saves the good record twice on this test's own host, closes it, and only then writes the
        // damaged file, so the closing host cannot write over it.
        var folder = _host.DataFolder;
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData, GoodRecord);
        _host.Host.Prefs.Save();
        _host.Host.Prefs.Save(); // the good file becomes the backup
        _host.Host.Dispose();
        File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), prefsObject);
        return folder;
    }

    /// <summary>
    /// Deep(3) gives [[[]]]. The 70 levels used below exceed the depth of 64 that the JSON reader
    /// allows by default.
    /// </summary>
    static string Deep(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Each entry is a description and the full text of a preferences file. The file itself is
    /// valid JSON in each case; only the record, its key or its type is wrong. The int case is
    /// 2147483648, one above the largest int.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "a string where a number belongs", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace(":8,", ":\"8\",")) + "}" },
        { "a float", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace(":8,", ":8.5,")) + "}" },
        { "null for a number", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace(":8,", ":null,")) + "}" },
        { "past the int range", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace(":8,", ":2147483648,")) + "}" },
        { "deeper than 64", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace("\"userLevels\":[]", "\"userLevels\":" + Deep(70))) + "}" },
        { "truncated", "{\"Prefs_GameData\":" + Quoted(GoodRecord[..40]) + "}" },
        { "the record as a number", "{\"Prefs_GameData\":8}" },
        { "the record as a float", "{\"Prefs_GameData\":8.5}" },
        { "the record empty", "{\"Prefs_GameData\":\"\"}" },
        { "a damaged key name", "{\"Prefs_GameDatb\":" + Quoted(GoodRecord) + "}" },
        { "a damaged field name", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace("savedLevelIndex", "savedLevelIndeX")) + "}" },
        { "a list as null", "{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace("\"userBuildings\":[]", "\"userBuildings\":null")) + "}" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_record_that_does_not_read_back_whole_is_logged_and_taken_from_the_backup_which_the_next_save_keeps(string what, string prefs)
    {
        var folder = DamageAfterAGoodSave(prefs);

        using var next = new TestHost(dataFolder: folder);
        var data = Common.gameData;

        // A fresh record would have zeros here, so 8 and 24 can only come from the backup.
        Assert.True(data.savedLevelIndex == 8 && data.ownedStarQuantity == 24, $"{what}: progress was not recovered");
        Assert.Contains(next.Messages, m => m.Type == LogType.Warning && m.Text.Contains("\"Prefs_GameData\"") && m.Text.Contains("recovered"));
        Assert.Empty(next.Exceptions);
        // Read before the next save, to be compared with what that save writes to disk.
        var storedText = next.Host.Prefs.GetString(Common.DamagedGameDataKey, defaultValue: "(none)");

        // The file with the bad record must not become the backup: two saves later the good record is still on disk.
        data.EarnStar(1);
        using (var bak = JsonDocument.Parse(File.ReadAllText(next.Host.Prefs.BackupPath)))
            Assert.Equal(GoodRecord, bak.RootElement.GetProperty(IGameRule.PrefsGameData).GetString());
        using var file = JsonDocument.Parse(File.ReadAllText(next.Host.Prefs.FilePath));
        // The recovered 24 stars plus the one just earned.
        Assert.Equal(25, JsonRecord.Deserialize<GameData>(file.RootElement.GetProperty(IGameRule.PrefsGameData).GetString()!).ownedStarQuantity);
        // With a damaged key name nothing was stored under the record's key, so there is no bad
        // text to keep.
        if (what != "a damaged key name")
            Assert.Equal(storedText, file.RootElement.GetProperty(Common.DamagedGameDataKey).GetString());
    }

    [Fact]
    public void A_save_by_another_record_before_the_progress_is_read_keeps_the_good_backup()
    {
        var folder = DamageAfterAGoodSave("{\"Prefs_GameData\":" + Quoted(GoodRecord.Replace(":8,", ":\"8\",")) + "}");

        using var next = new TestHost(dataFolder: folder);
        GameSetup.Install(next.Host);
        next.Host.Prefs.SetString("Olvane.HyperCasual.SystemService.SaveData", "{}");
        // At this point the bad record has not been read yet. If this save made the current file
        // the backup, the only good copy would be gone.
        next.Host.Prefs.Save(); // the service record saves first, as it does at start-up

        Assert.Equal(8, Common.gameData.savedLevelIndex);
    }

    /// <summary>
    /// The cases cover an object that is not closed, a wrong type, text that is not JSON, JSON of
    /// the wrong kind, and a fraction inside a list entry.
    /// </summary>
    [Theory]
    [InlineData("{\"savedLevelIndex\":12,\"ownedStarQuantity\":5")]
    [InlineData("{\"savedLevelIndex\":\"x\"}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"userLevels\":[{\"levelName\":\"a\",\"retriedCount\":1.5}]}")]
    public void Damaged_game_data_without_a_backup_starts_fresh_keeps_the_text_and_logs_why(string damaged)
    {
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData, damaged);
        // Saved only once, unlike in DamageAfterAGoodSave, so there is no earlier file to become a
        // backup.
        _host.Host.Prefs.Save();
        var folder = _host.DataFolder;
        _host.Host.Dispose();

        using var next = new TestHost(dataFolder: folder);
        var data = Common.gameData;

        Assert.Equal(0, data.savedLevelIndex);
        Assert.Empty(data.userLevels);
        // The first message must name the record and the key its text is kept under; the second
        // must say that progress starts anew.
        Assert.Contains(next.Messages, m => m.Type == LogType.Error && m.Text.Contains("\"Prefs_GameData\"") && m.Text.Contains(Common.DamagedGameDataKey));
        Assert.Contains(next.Messages, m => m.Type == LogType.Error && m.Text.Contains("fresh record"));
        Assert.Empty(next.Exceptions);

        // The first save replaces the record but the damaged text stays, on disk too.
        data.EarnStar(3);
        // Earning stars saves by itself, so the file already holds both the new record and the
        // damaged text.
        using var onDisk = JsonDocument.Parse(File.ReadAllText(next.Host.Prefs.FilePath));
        Assert.Equal(damaged, onDisk.RootElement.GetProperty(Common.DamagedGameDataKey).GetString());
        Assert.Equal(3, JsonRecord.Deserialize<GameData>(onDisk.RootElement.GetProperty(IGameRule.PrefsGameData).GetString()!).ownedStarQuantity);
    }

    /// <summary>
    /// These values read as valid ints, so the record is not treated as damaged: the value stays as
    /// it is and is only reported.
    /// </summary>
    [Theory]
    [InlineData("savedLevelIndex", -5)]
    [InlineData("savedLevelIndex", int.MinValue)]
    [InlineData("ownedStarQuantity", -1000)]
    public void Unreachable_progress_values_are_kept_and_named_in_a_warning(string field, int value)
    {
        // Swaps the one field's value in the good record; for -5, ":8," becomes ":-5,".
        var record = GoodRecord.Replace(field == "savedLevelIndex" ? ":8," : ":24,", $":{value},");
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData, record);

        var data = Common.gameData;

        Assert.Equal(value, field == "savedLevelIndex" ? data.savedLevelIndex : data.ownedStarQuantity);
        // The number is formatted without regard to the machine's culture, so its minus sign
        // matches the one in the message.
        Assert.Contains(_host.Messages, m => m.Type == LogType.Warning && m.Text.Contains(field) && m.Text.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Missing_keys_keep_their_initial_values_and_null_lists_or_entries_read_as_empty()
    {
        // No backup exists here, so the null list reads as empty. With a backup, the case "a list
        // as null" above expects the record to be taken from it instead. The null entry and the
        // one without a name are dropped, and the unknown key is ignored.
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData,
            "{\"ownedStarQuantity\":4,\"extra\":true,\"userBuildings\":null," +
            "\"userLevels\":[null,{\"levelName\":null,\"retriedCount\":9},{\"levelName\":\"L\",\"retriedCount\":2},{\"levelName\":\"L\",\"retriedCount\":5}]}");

        var data = Common.gameData;

        Assert.Equal(4, data.ownedStarQuantity);
        Assert.Equal(0, data.savedLevelIndex);
        Assert.Empty(data.userBuildings);
        Assert.Equal(5, data.GetRetriedCountOfLevel("L")); // the later duplicate wins
        Assert.DoesNotContain(_host.Messages, m => m.Type is LogType.Error or LogType.Exception);
        data.MarkRetriedToLevel("M"); // a new entry rebuilds the list without the duplicate
        // The rebuilt list keeps L first, with the count 5 of the later duplicate, and adds M
        // after it.
        Assert.Equal(["L", "M"], data.userLevels.Select(l => l.levelName));
        Assert.Equal(5, data.userLevels[0].retriedCount);
    }

    /// <summary>A prefs.json as a build before single-save investing left it, after eight levels and four buildings.</summary>
    const string OlderPrefs = """
        {
          "Olvane.HyperCasual.SystemService.SaveData": "{\"totalPlayTime\":63.016669953241944,\"vibrationEnabled\":true,\"soundEnabled\":true,\"testGroupAssigned\":true,\"reviewRequested\":false,\"testGroupValues\":[\"LevelBundle_LevelBundle_Designed_v1\"],\"renderDpi\":96,\"msaa\":4,\"interstitialCount\":7,\"rewardedCount\":0,\"bannerCount\":0,\"firstOpenTime\":\"01/04/2027 20:32:28\",\"userData\":\"\",\"startVer\":\"1.0.0\"}",
          "Prefs_GameData": "{\"savedLevelIndex\":8,\"canShowInterstitial\":true,\"ownedStarQuantity\":3,\"isEnteredMyTown\":true,\"isClickedFocusAtMyTown\":true,\"userBuildings\":[{\"buildingId\":1,\"investedStarCount\":6},{\"buildingId\":2,\"investedStarCount\":9},{\"buildingId\":3,\"investedStarCount\":5},{\"buildingId\":4,\"investedStarCount\":1}],\"userLevels\":[]}"
        }
        """;

    [Fact]
    public void An_older_save_loads_whole_and_saves_back_in_the_form_it_was_read_from()
    {
        var folder = _host.DataFolder;
        _host.Host.Dispose();
        // Nothing has been saved by the first host, so the folder may not exist yet.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), OlderPrefs);
        // Takes one record's text out of the outer JSON, so comparisons do not depend on the
        // spacing or escaping of the file around it.
        string OlderRecord(string key)
        {
            using var doc = JsonDocument.Parse(OlderPrefs);
            return doc.RootElement.GetProperty(key).GetString()!;
        }

        using var next = new TestHost(dataFolder: folder);
        var data = Common.gameData;
        Assert.Equal((8, 3, true, true), (data.savedLevelIndex, data.ownedStarQuantity, data.isEnteredMyTown, data.isClickedFocusAtMyTown));
        Assert.Equal([6, 9, 5, 1], new[] { 1, 2, 3, 4 }.Select(data.GetInvestedStarQuantityOfBuilding));
        // Saves without a change, so a difference in the stored text comes from reading and
        // writing alone.
        Common.Save();

        // Nothing was added, dropped or reordered: the older build reads the new file as its own.
        using var saved = JsonDocument.Parse(File.ReadAllText(next.Host.Prefs.FilePath));
        Assert.Equal(OlderRecord(IGameRule.PrefsGameData), saved.RootElement.GetProperty(IGameRule.PrefsGameData).GetString());
        const string service = "Olvane.HyperCasual.SystemService.SaveData";
        // The game does not touch the service's record in this test, but saving writes the whole
        // file, so that record must be carried over unchanged.
        Assert.Equal(OlderRecord(service), saved.RootElement.GetProperty(service).GetString());
        Assert.DoesNotContain(next.Messages, m => m.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void Stars_are_consumed_only_when_held()
    {
        var data = Common.gameData;
        data.EarnStar(4);
        // Kept to show that a refused payment leaves the stored text as it was.
        var saved = StoredText;

        Assert.False(data.TryConsumeStar(5));
        Assert.Equal(4, data.ownedStarQuantity);
        Assert.Equal(saved, StoredText);
        Assert.True(data.TryConsumeStar(4));
        Assert.Equal(0, data.ownedStarQuantity);
        // With no star left the investment is refused, and it must not leave an empty entry for
        // the building.
        Assert.False(data.TryInvestStarToBuilding(1));
        Assert.Empty(data.userBuildings);
    }

    /// <summary>
    /// The result is the larger of the saved index and the cleared index plus one. Replaying 3 with
    /// 10 saved gives max(10, 4) = 10, and clearing 14 gives max(10, 15) = 15. At the largest int
    /// the value stays where it is.
    /// </summary>
    [Theory]
    [InlineData(null, 10, 11)] // a normal clear
    [InlineData(3, 10, 10)] // replaying an earlier level keeps the progress
    [InlineData(10, 10, 11)]
    [InlineData(14, 10, 15)]
    [InlineData(null, int.MaxValue, int.MaxValue)] // saturates instead of wrapping negative
    public void Clearing_a_level_advances_the_saved_index(int? replayed, int saved, int expected)
    {
        var data = Common.gameData;
        data.savedLevelIndex = saved;
        data.specifiedClearedLevelIndex = replayed;

        // A replay index, when set, takes the place of the saved one as the current level.
        Assert.Equal(replayed ?? saved, data.GetLevelIndex());
        data.OnLevelCleared();

        Assert.Equal(expected, data.savedLevelIndex);
        Assert.False(_host.Host.Prefs.HasKey(IGameRule.PrefsGameData)); // not saved by itself
    }

    [Fact]
    public void Retries_count_per_level_name()
    {
        var data = Common.gameData;
        data.MarkRetriedToLevel("Level_004");
        Assert.Equal(1, data.GetRetriedCountOfLevel("Level_004"));
        data.MarkRetriedToLevel("Level_004");
        data.MarkRetriedToLevel("Level_001");

        Assert.Equal(2, data.GetRetriedCountOfLevel("Level_004"));
        Assert.Equal(1, data.GetRetriedCountOfLevel("Level_001"));
        // Names are matched with case, so the lower-case name has no retries.
        Assert.Equal(0, data.GetRetriedCountOfLevel("level_004"));
        Assert.Contains("{\"levelName\":\"Level_004\",\"failedCount\":0,\"retriedCount\":2}", StoredText);
    }

    [Fact]
    public void Counters_near_the_int_limit_saturate()
    {
        // The stars start one below the largest int, so adding 10 would wrap to a negative number.
        // The other two counters are already at the limit and must stay there.
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData,
            "{\"ownedStarQuantity\":2147483646,\"userBuildings\":[{\"buildingId\":1,\"investedStarCount\":2147483647}]," +
            "\"userLevels\":[{\"levelName\":\"L\",\"retriedCount\":2147483647}]}");
        var data = Common.gameData;

        data.EarnStar(10);
        Assert.Equal(int.MaxValue, data.ownedStarQuantity);
        data.TryInvestStarToBuilding(1);
        Assert.Equal(int.MaxValue, data.GetInvestedStarQuantityOfBuilding(1));
        data.MarkRetriedToLevel("L");
        Assert.Equal(int.MaxValue, data.GetRetriedCountOfLevel("L"));
    }

    [Fact]
    public void One_time_flags_save_only_the_first_time()
    {
        var data = Common.gameData;
        data.MarkFirstTimeClickedFocus();
        Assert.Contains("\"isClickedFocusAtMyTown\":true", StoredText);
        // With the key removed, a second save would bring it back, which is how the test can see
        // that none takes place.
        _host.Host.Prefs.DeleteKey(IGameRule.PrefsGameData);

        data.MarkFirstTimeClickedFocus();
        Assert.False(_host.Host.Prefs.HasKey(IGameRule.PrefsGameData));
    }

    /// <summary>
    /// The index counts from zero, so 2 means that the first two levels are cleared and the third
    /// is next.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(30, true)]
    public void The_town_opens_from_the_third_level(int savedLevelIndex, bool released)
    {
        Common.gameData.savedLevelIndex = savedLevelIndex;
        Assert.Equal(released, Common.gameData.GetIsMyTownReleased());
    }
}
