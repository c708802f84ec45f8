/*
 * Checks how the player's progress is created, changed, stored as one JSON string in the
 * preferences and read back. The tests reach the record through Common.gameData, which belongs to
 * the current host, so a restart is imitated by disposing the engine host and opening a second
 * TestHost on the same data folder. Some tests plant raw JSON in the preferences first; this must
 * happen before Common.gameData is first read, because that read does the parsing. MasterData is
 * static and is reset around each test.
 */
using System.Text.Json;
using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using Sorvelle;

namespace BlobMerge.Game.Tests;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so a host already exists when MasterData
    /// is reset.
    /// </summary>
    readonly TestHost _host = new();

    public GameDataTests() => MasterData.ResetAll();

    public void Dispose()
    {
        // The static master data outlives the host, so it is reset here to keep one test's tables
        // out of the next.
        MasterData.ResetAll();
        _host.Dispose();
    }

    /// <summary>
    /// Reads the preferences as they stand now, so a test can compare the text before and after a
    /// call.
    /// </summary>
    string StoredText => _host.Host.Prefs.GetString(IGameRule.PrefsGameData);

    [Fact]
    public void A_first_run_is_fresh_and_stores_nothing_until_a_save()
    {
        var data = Common.gameData;

        Assert.Equal(0, data.savedLevelIndex);
        Assert.Equal(0, data.ownedStarQuantity);
        Assert.Empty(data.userBuildings);
        Assert.Empty(data.userLevels);
        Assert.Null(data.specifiedClearedLevelIndex);
        // Reading Common.gameData above must not write anything: neither the key nor the file
        // exists yet.
        Assert.False(_host.Host.Prefs.HasKey(IGameRule.PrefsGameData));
        Assert.False(File.Exists(_host.Host.Prefs.FilePath));
    }

    [Fact]
    public void Save_writes_one_line_with_the_stored_fields_in_order_and_never_the_replay_indexes()
    {
        var data = Common.gameData;
        // Both replay indexes get real values, so their absence from the text below shows that
        // they are left out even when set.
        data.specifiedClearedLevelIndex = 4;
        data.specifiedRewardedLevelIndex = 1;
        data.EarnStar(3);
        data.TryInvestStarToBuilding(2);
        data.MarkRetriedToLevel("Level_003");

        // The exact comparison pins field order and spacing as well as values. Three stars earned
        // less one invested leaves 2.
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
        data.EarnStar(12);
        data.TryInvestStarToBuilding(5);
        data.TryInvestStarToBuilding(5);
        data.TryInvestStarToBuilding(1);
        data.MarkRetriedToLevel("Level_002");
        data.MarkRetriedToLevel("Level_002");
        data.MarkFirstTimeEnterMyTown();
        // This index lives in memory only, and is expected to be null after the reload.
        data.specifiedClearedLevelIndex = 3;
        // The path is taken before the engine host is closed, since the second host has to open
        // the same folder.
        var folder = _host.DataFolder;
        _host.Host.Dispose();

        using var next = new TestHost(dataFolder: folder);
        var reloaded = Common.gameData;

        // A different object proves that the values below came from storage and not from a record
        // kept in memory.
        Assert.NotSame(data, reloaded);
        Assert.Equal(7, reloaded.savedLevelIndex);
        Assert.True(reloaded.canShowInterstitial);
        // Twelve stars earned less three invested leaves 9.
        Assert.Equal(9, reloaded.ownedStarQuantity);
        Assert.True(reloaded.isEnteredMyTown);
        Assert.False(reloaded.isClickedFocusAtMyTown);
        Assert.Equal(2, reloaded.GetInvestedStarQuantityOfBuilding(5));
        Assert.Equal(1, reloaded.GetInvestedStarQuantityOfBuilding(1));
        Assert.Equal(0, reloaded.GetInvestedStarQuantityOfBuilding(3));
        // Buildings are listed in the order of their first investment, not by id.
        Assert.Equal([5, 1], reloaded.userBuildings.Select(b => b.buildingId));
        Assert.Equal(2, reloaded.GetRetriedCountOfLevel("Level_002"));
        Assert.Null(reloaded.specifiedClearedLevelIndex);
        // The lookups were rebuilt: an update through them changes the listed entry.
        reloaded.TryInvestStarToBuilding(5);
        Assert.Equal(3, reloaded.userBuildings[0].investedStarCount);
    }

    /// <summary>
    /// The cases are a cut-off object, a string where a number belongs, plain text, an array, a
    /// JSON null and a fraction in a whole-number field. The first one holds a readable
    /// savedLevelIndex of 12, yet 0 is expected: a damaged record is dropped whole, not read in
    /// part.
    /// </summary>
    [Theory]
    [InlineData("{\"savedLevelIndex\":12,\"ownedStarQuantity\":5")]
    [InlineData("{\"savedLevelIndex\":\"x\"}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"userLevels\":[{\"levelName\":\"a\",\"retriedCount\":1.5}]}")]
    public void Damaged_game_data_starts_fresh_keeps_the_text_and_logs_why(string damaged)
    {
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData, damaged);
        // The damaged text has to be on disk before the restart, or the second host would find
        // nothing to reject.
        _host.Host.Prefs.Save();
        var folder = _host.DataFolder;
        _host.Host.Dispose();

        using var next = new TestHost(dataFolder: folder);
        var data = Common.gameData;

        Assert.Equal(0, data.savedLevelIndex);
        Assert.Empty(data.userLevels);
        var line = Assert.Single(next.Messages, m => m.Type == LogType.Error);
        Assert.Contains("\"Prefs_GameData\" cannot be read", line.Text);
        Assert.Contains(Common.DamagedGameDataKey, line.Text);
        Assert.Empty(next.Exceptions);

        // The first save replaces the record but the damaged text stays, on disk too.
        data.EarnStar(3);
        // EarnStar saves by itself, so the file can be read straight after it without a call to
        // Common.Save.
        using var onDisk = JsonDocument.Parse(File.ReadAllText(next.Host.Prefs.FilePath));
        Assert.Equal(damaged, onDisk.RootElement.GetProperty(Common.DamagedGameDataKey).GetString());
        Assert.Equal(3, JsonRecord.Deserialize<GameData>(onDisk.RootElement.GetProperty(IGameRule.PrefsGameData).GetString()!).ownedStarQuantity);
    }

    [Fact]
    public void Missing_keys_keep_their_initial_values_and_null_lists_or_entries_read_as_empty()
    {
        // The unknown key is ignored, and the null entry and the entry with a null name are
        // skipped, which leaves the two entries named L.
        _host.Host.Prefs.SetString(IGameRule.PrefsGameData,
            "{\"ownedStarQuantity\":4,\"extra\":true,\"userBuildings\":null," +
            "\"userLevels\":[null,{\"levelName\":null,\"retriedCount\":9},{\"levelName\":\"L\",\"retriedCount\":2},{\"levelName\":\"L\",\"retriedCount\":5}]}");

        var data = Common.gameData;

        Assert.Equal(4, data.ownedStarQuantity);
        Assert.Equal(0, data.savedLevelIndex);
        Assert.Empty(data.userBuildings);
        Assert.Equal(5, data.GetRetriedCountOfLevel("L")); // the later duplicate wins
        // Gaps and nulls are tolerated input, so unlike damaged text they must not log an error.
        Assert.DoesNotContain(_host.Messages, m => m.Type is LogType.Error or LogType.Exception);
        data.MarkRetriedToLevel("M"); // a new entry rebuilds the list without the duplicate
        Assert.Equal(["L", "M"], data.userLevels.Select(l => l.levelName));
        Assert.Equal(5, data.userLevels[0].retriedCount);
    }

    [Fact]
    public void Stars_are_consumed_only_when_held()
    {
        var data = Common.gameData;
        data.EarnStar(4);
        // Taken after EarnStar has saved, so that the refused withdrawal can be shown to leave the
        // stored text unchanged.
        var saved = StoredText;

        Assert.False(data.TryConsumeStar(5));
        Assert.Equal(4, data.ownedStarQuantity);
        Assert.Equal(saved, StoredText);
        Assert.True(data.TryConsumeStar(4));
        Assert.Equal(0, data.ownedStarQuantity);
        // With no stars left the investment is refused, and no empty building entry may be left
        // behind.
        Assert.False(data.TryInvestStarToBuilding(1));
        Assert.Empty(data.userBuildings);
    }

    /// <summary>
    /// The result is the larger of the saved index and the played index plus one. Replaying 3 with
    /// 10 saved gives max(10, 4) = 10, while replaying 14 gives max(10, 15) = 15.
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
        // Level names are matched with case, so the lower-case name is a different level with no
        // retries.
        Assert.Equal(0, data.GetRetriedCountOfLevel("level_004"));
        Assert.Contains("{\"levelName\":\"Level_004\",\"failedCount\":0,\"retriedCount\":2}", StoredText);
    }

    [Fact]
    public void Counters_near_the_int_limit_saturate()
    {
        // The star count starts one below the int limit and the other two counters start at it, so
        // a plain addition would wrap to a negative number in all three.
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
        // With the key removed, a second save would bring it back, which makes an unwanted write
        // visible.
        _host.Host.Prefs.DeleteKey(IGameRule.PrefsGameData);

        data.MarkFirstTimeClickedFocus();
        Assert.False(_host.Host.Prefs.HasKey(IGameRule.PrefsGameData));
    }

    /// <summary>
    /// The saved index counts from zero, so 2 means that the third level is next.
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
