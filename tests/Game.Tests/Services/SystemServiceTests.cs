/*
 * Checks how the service creates, repairs, stores and reads its saved record, including A/B test
 * groups and the caller's user data. Most tests boot the whole game through the fixture, often
 * with a record planted in the preferences first; those about group assignment skip the boot and
 * start a service with their own entries. Tests that span two launches, or need damaged files,
 * share a data folder that is deleted afterwards.
 */
using System.Text.Json;
using BlobMerge.Engine;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

public sealed class SystemServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. The
    /// folder itself exists only once a test creates it.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so those tests also end quietly.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_first_launch_stores_the_fourteen_keys_in_order_with_their_json_types_and_the_assigned_group()
    {
        using var f = new ServiceFixture();
        using var doc = JsonDocument.Parse(f.StoredRecordText);
        var keys = doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToArray();
        (string, JsonValueKind)[] expected =
        [
            ("totalPlayTime", JsonValueKind.Number), ("vibrationEnabled", JsonValueKind.True), ("soundEnabled", JsonValueKind.True),
            ("testGroupAssigned", JsonValueKind.True), ("reviewRequested", JsonValueKind.False), ("testGroupValues", JsonValueKind.Array),
            ("renderDpi", JsonValueKind.Number), ("msaa", JsonValueKind.Number), ("interstitialCount", JsonValueKind.Number),
            ("rewardedCount", JsonValueKind.Number), ("bannerCount", JsonValueKind.Number), ("firstOpenTime", JsonValueKind.String),
            ("userData", JsonValueKind.String), ("startVer", JsonValueKind.String),
        ];
        // Arrays compare element by element, so a changed order, name or JSON type fails, as does
        // an added key.
        Assert.Equal(expected, keys);
        // Groups are stored as prefix, underscore, value. The prefix here is "LevelBundle" and the
        // value "LevelBundle_Designed_v1", which is why the name appears twice here and once in
        // the lookup below.
        Assert.Equal(["LevelBundle_LevelBundle_Designed_v1"], f.Record.testGroupValues!);
        Assert.Equal(f.Host.Device.ApplicationVersion, f.Record.startVer);
        Assert.True(DateTime.TryParse(f.Record.firstOpenTime, System.Globalization.CultureInfo.InvariantCulture, out _), f.Record.firstOpenTime);
        Assert.Same(f.Service, ABTest.testGroupSource);
        Assert.Equal("LevelBundle_Designed_v1", ABTest.GetLevelBundleName());
    }

    [Fact]
    public void A_stored_record_keeps_its_groups_and_lacks_only_what_verify_repairs()
    {
        using var f = new ServiceFixture(beforeBoot: host => host.Prefs.SetString(SystemService.saveDataPreferencesKey,
            """{"totalPlayTime":12.5,"testGroupAssigned":true,"testGroupValues":["LevelBundle_LevelBundle_Designed_v1"],"startVer":"1.2.3"}"""));
        // The absent count reads as zero and is raised to one.
        Assert.Equal(1, f.Record.msaa);
        Assert.Equal(96f, f.Record.renderDpi); // the default 250 asked more than the screen's 96: capped and stored
        Assert.False(f.Record.vibrationEnabled); // absent keys read as zero values
        Assert.Equal("1.2.3", f.Record.startVer);
        f.StepUntil(() => f.Ads.adPlacement.Length > 0, what: "the ad service's start");
        // The placement carries the stored first version, not the running one.
        Assert.Equal("[1.2.3]intr_0s", f.Ads.adPlacement);
        Assert.True(f.Record.totalPlayTime >= 12.5);
        Assert.Equal(["LevelBundle_LevelBundle_Designed_v1"], f.Record.testGroupValues!);
    }

    [Fact]
    public void Verify_gives_a_missing_multisample_count_one_and_a_missing_dpi_the_default()
    {
        var data = new SystemService.SaveData();
        // Only missing values are filled in; the second record shows that values already set are
        // kept, even an unusual count of 3.
        data.Verify(250);
        Assert.Equal((1, 250f), (data.msaa, data.renderDpi));
        data = new SystemService.SaveData { msaa = 3, renderDpi = 180 };
        data.Verify(250);
        Assert.Equal((3, 180f), (data.msaa, data.renderDpi));
    }

    [Fact]
    public void Groups_land_at_their_index_with_gaps_and_a_taken_index_appends_while_an_entry_without_values_is_skipped()
    {
        var assigned = 0;
        // Without the boot no service has started yet, so the test can start its own on an empty
        // record with its own entries.
        using var f = new ServiceFixture(boot: false);
        var service = ServiceTemplates.SystemService.Instantiate();
        service.ManualStart(
        [
            new SystemService.AbTestEntry(0, "A", ["x"]),
            new SystemService.AbTestEntry(2, "B", ["y"]),
            null,
            new SystemService.AbTestEntry(1, "C", ["z"]),
            new SystemService.AbTestEntry(5, "Empty", []),
        ], () => assigned++);
        // "A" goes to 0 and "B" to 2, which pads index 1 with an empty text. That gap counts as
        // taken, so "C" is appended at 3. The null entry and the one without values add nothing.
        Assert.Equal(["A_x", "", "B_y", "C_z"], service.saveData!.testGroupValues!);
        // The callback runs once for the whole assignment, not once per entry.
        Assert.Equal(1, assigned);
        Assert.Contains("SystemService.InitializeAbTest(): Entry has no value. index=5 prefix=Empty", f.InfoLines);
        Assert.True(service.saveData.testGroupAssigned);
        Assert.Contains("\"testGroupAssigned\":true", f.StoredRecordText);
    }

    [Fact]
    public void Groups_are_assigned_once_in_a_players_lifetime()
    {
        Directory.CreateDirectory(_folder);
        // The first launch quits and is disposed before the second opens the same folder, so its
        // groups are read back from disk.
        using (var first = new ServiceFixture(dataFolder: _folder)) first.Service.OnApplicationQuit();
        var assigned = 0;
        using var f = new ServiceFixture(dataFolder: _folder, boot: false);
        var service = ServiceTemplates.SystemService.Instantiate();
        service.ManualStart([new SystemService.AbTestEntry(0, "Other", ["q"])], () => assigned++);
        // The stored record says groups are assigned, so the new entry is ignored and the callback
        // is not called.
        Assert.Equal(0, assigned);
        Assert.Equal(["LevelBundle_LevelBundle_Designed_v1"], service.saveData!.testGroupValues!);
    }

    [Theory]
    [InlineData("Mode_on", true, true)]
    [InlineData("Mode_On", false, true)]
    [InlineData("Mode_OFF", true, false)]
    [InlineData("Mode_maybe", true, true)]
    [InlineData("Mode_", false, false)]
    [InlineData("Other_on", false, false)]
    public void Bool_lookups_read_on_and_off_in_any_case_and_else_the_default(string stored, bool defaultValue, bool expected)
    {
        using var f = WithStoredGroups(stored);
        // Text after the prefix other than on or off gives the default, as does another prefix:
        // "Mode_maybe" returns true here just because the default is true.
        Assert.Equal(expected, f.Service.GetTestGroupBoolValue(0, "Mode", defaultValue));
    }

    [Fact]
    public void String_int_and_float_lookups_fall_back_on_foreign_prefixes_missing_indices_and_unparsable_text()
    {
        using var f = WithStoredGroups("Bundle_Designed_v2", "Count_12", "Rate_0.25", "Count_twelve");
        var s = f.Service;
        // Only the prefix and its underscore are removed, so underscores inside the value stay.
        Assert.Equal("Designed_v2", s.GetTestGroupStringValue(0, "Bundle", "d"));
        // The prefix must match up to the underscore; the beginning of a longer name is not
        // enough.
        Assert.Equal("d", s.GetTestGroupStringValue(0, "Bund", "d"));
        Assert.Equal("d", s.GetTestGroupStringValue(9, "Bundle", "d"));
        Assert.Equal("d", s.GetTestGroupStringValue(null, "d"));
        Assert.Equal(12, s.GetTestGroupIntValue(1, "Count", -1));
        Assert.Equal(-1, s.GetTestGroupIntValue(3, "Count", -1));
        Assert.Equal(0.25f, s.GetTestGroupFloatValue(2, "Rate", 1f));
        // The entry supplies index 1 and prefix "Rate", but that slot holds "Count_12", so the
        // default is returned.
        Assert.Equal(1f, s.GetTestGroupFloatValue(new SystemService.AbTestEntry(1, "Rate", ["x"]), 1f));
        Assert.Null(s.GetTestGroupRawValue(4));
        Assert.Equal("Count_twelve", s.GetTestGroupRawValue(3));
    }

    /// <summary>
    /// Marking the groups as assigned keeps the boot from replacing the planted values with its
    /// own.
    /// </summary>
    static ServiceFixture WithStoredGroups(params string[] values) =>
        new(beforeBoot: host => host.Prefs.SetString(SystemService.saveDataPreferencesKey,
            JsonSerializer.Serialize(new { testGroupAssigned = true, testGroupValues = values })));

    /// <summary>
    /// The cases are cut-off JSON, a wrong value type, an array in place of an object, and a number
    /// too large for a float.
    /// </summary>
    [Theory]
    [InlineData("{\"totalPlayTime\":12")]
    [InlineData("{\"msaa\":\"four\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"renderDpi\":1e300}")] // reads as infinity, which no save could write
    public void ADamagedRecordIsKeptAsideAndTakenFromTheLastGoodCopyWhileTheProgressStaysUntouched(string damaged)
    {
        Directory.CreateDirectory(_folder);
        const string progress = "{\"savedLevelIndex\":7,\"ownedStarQuantity\":40}";
        var good = """{"totalPlayTime":321.5,"testGroupAssigned":true,"reviewRequested":true,"testGroupValues":["LevelBundle_LevelBundle_Designed_v1"],"startVer":"1.0.0"}""";
        WritePrefs("prefs.json.bak", good, progress);
        WritePrefs("prefs.json", damaged, progress);

        using var f = new ServiceFixture(dataFolder: _folder);
        // Play time goes on counting after the boot, so the restored total is a lower bound.
        Assert.True(f.Record.totalPlayTime >= 321.5);
        Assert.True(f.Record.reviewRequested);
        // The unreadable text is kept under its own key, so restoring the good copy does not lose
        // it.
        Assert.Equal(damaged, f.Host.Prefs.GetString(SystemService.saveDataPreferencesKey + ".damaged"));
        Assert.Contains(f.Test.Messages, m => m.Type == LogType.Error && m.Text.Contains(SystemService.saveDataPreferencesKey));
        Assert.Equal((7, 40), (Common.gameData.savedLevelIndex, Common.gameData.ownedStarQuantity));
    }

    /// <summary>
    /// The user data {"secret":1} is 12 characters long, and just that length is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"userData\":\"{\\\"secret\\\":1}\"}", "\"userData\":\"(12 characters)\"")]
    [InlineData("{\"userData\":null}", "\"msaa\"")]
    [InlineData("{\"renderDpi\":1e300}", "(unreadable)")]
    [InlineData("", "")]
    public void The_records_log_line_leaves_out_the_user_data_and_never_throws(string stored, string expected)
    {
        Assert.Contains(expected, SystemService.SaveData.ForLog(stored));
        Assert.DoesNotContain("secret", SystemService.SaveData.ForLog(stored));
    }

    [Fact]
    public void A_damaged_record_without_a_good_copy_gives_a_fresh_record_and_new_groups()
    {
        Directory.CreateDirectory(_folder);
        WritePrefs("prefs.json", "{\"vibrationEnabled\":1}", "{\"savedLevelIndex\":3}");
        using var f = new ServiceFixture(dataFolder: _folder);
        // A fresh record starts with vibration on, unlike a readable record that lacks the key,
        // which reads as off. The number 1 is not accepted as a boolean.
        Assert.True(f.Record.vibrationEnabled);
        Assert.Equal(["LevelBundle_LevelBundle_Designed_v1"], f.Record.testGroupValues!);
        Assert.Equal("{\"vibrationEnabled\":1}", f.Host.Prefs.GetString(SystemService.saveDataPreferencesKey + ".damaged"));
        Assert.Equal(3, Common.gameData.savedLevelIndex);
    }

    /// <summary>
    /// The preferences file maps each key to a text that is itself JSON. A damaged record is
    /// therefore still a valid string in a valid file, and the progress beside it stays readable.
    /// </summary>
    void WritePrefs(string file, string record, string progress) =>
        File.WriteAllText(Path.Combine(_folder, file), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [SystemService.saveDataPreferencesKey] = record,
            [IGameRule.PrefsGameData] = progress,
        }));

    /// <summary>
    /// Its data are public fields, not properties, so saving must include fields for the round trip
    /// to work.
    /// </summary>
    public sealed class Note
    {
        public string text = "";
        public int count;
    }

    [Fact]
    public void User_data_round_trips_through_the_saved_record_and_unreadable_text_gives_a_default()
    {
        using var f = new ServiceFixture();
        Assert.True(f.Service.SaveUserData(new Note { text = "hi", count = 3 }));
        // A second store opened on the same folder shows that the save reached the disk and not
        // just memory.
        var onDisk = new PreferencesStore(f.Host.Prefs.Folder, f.Host.Log).GetString(SystemService.saveDataPreferencesKey);
        // The user data is JSON text inside a JSON record, hence the escaped quotes.
        Assert.Contains("\"userData\":\"{\\\"text\\\":\\\"hi\\\",\\\"count\\\":3}\"", onDisk);
        var back = f.Service.LoadUserData<Note>();
        Assert.Equal(("hi", 3), (back.text, back.count));

        // Loading reads the record in memory at each call, so the broken text takes effect without
        // a save. The parse error is logged, and the caller gets a default object.
        f.Record.userData = "{not json";
        Assert.Equal(("", 0), (f.Service.LoadUserData<Note>().text, f.Service.LoadUserData<Note>().count));
        Assert.Contains(f.Test.Exceptions, m => m.Text.Contains("JsonException") || m.Text.Contains("Json"));
    }

    [Fact]
    public void The_start_up_log_shows_the_record_without_the_callers_user_data()
    {
        Directory.CreateDirectory(_folder);
        using (var first = new ServiceFixture(dataFolder: _folder)) first.Service.SaveUserData(new Note { text = "private" });
        using var f = new ServiceFixture(dataFolder: _folder);
        // Exactly one such line may appear; it must still show the other fields, so leaving out
        // the whole record would fail too.
        var line = Assert.Single(f.InfoLines, l => l.StartsWith("SystemService.SaveData: ", StringComparison.Ordinal));
        Assert.DoesNotContain("private", line);
        Assert.Contains("totalPlayTime", line);
    }
}
