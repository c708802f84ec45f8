/*
 * Checks the store that keeps preferences in a JSON file with one backup beside it. Most tests
 * save through one store and then open a second on the same folder, which stands for a restart and
 * shows what really reached the disk. Others damage, replace or block the file, its backup or its
 * temporary name between those two steps, then check which copy wins, what was set aside as
 * .damaged, and what was logged. Log messages are gathered in one list per test. Calls that could
 * hang on a pipe or an endless device run on another thread with a time limit.
 */
using System.Runtime.InteropServices;

namespace BlobMerge.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-prefs", Guid.NewGuid().ToString("N"));
    readonly Logger _log = new() { WriteToConsole = false };
    readonly List<LogMessage> _messages = new();

    /// <summary>
    /// Subscribes before any store is opened, so messages from loading are caught too. xUnit makes
    /// a new instance for each case, so the list starts empty.
    /// </summary>
    public PreferencesStoreTests() => _log.MessageLogged += _messages.Add;

    string FilePath => Path.Combine(_folder, PreferencesStore.FileName);

    /// <summary>
    /// Reads the folder afresh on each call; nothing carries over from an earlier store except
    /// through the disk.
    /// </summary>
    PreferencesStore Open() => new(_folder, _log);

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var p = Open();
        // The text holds JSON of its own, with quotes, a backslash and non-ASCII letters, so it
        // comes back intact only if escaping and encoding both work.
        p.SetString("Prefs_GameData", "{\"savedLevelIndex\":3,\"text\":\"ä \\\" é\"}");
        p.SetInt("mjp_vib", 0);
        // A float without a fraction could be written like an integer, and it must still be
        // readable as a float.
        p.SetFloat("whole", 2f);
        p.SetFloat("fraction", 0.1f);
        Assert.True(p.Save());

        var q = Open();
        Assert.Equal("{\"savedLevelIndex\":3,\"text\":\"ä \\\" é\"}", q.GetString("Prefs_GameData"));
        // The default of 1 differs from the stored 0, so a store that took 0 for "not set" would
        // be caught.
        Assert.Equal(0, q.GetInt("mjp_vib", 1));
        Assert.Equal(1, q.GetInt("absent", 1));
        Assert.Equal("", q.GetString("absent"));
        Assert.Equal(2f, q.GetFloat("whole"));
        Assert.Equal(0.1f, q.GetFloat("fraction"));
        Assert.False(q.HasKey("absent"));
        Assert.Empty(_messages);
    }

    [Theory]
    // prefs.json, prefs.json.bak, what a peek finds (key=value, sorted)
    [InlineData("""{"W": 700, "H": 800.0, "T": "x"}""", null, "H=800 W=700")]
    [InlineData(null, """{"W": 600, "H": 500}""", "H=500 W=600")]
    [InlineData("{ not json", """{"W": 600}""", "W=600")]
    [InlineData("""{"W": {"nested": 1}}""", null, "")]
    [InlineData("""{"W": 1e300}""", null, "")]
    [InlineData(null, null, "")]
    public void A_peek_finds_the_numbers_a_store_would_load_and_changes_nothing(string? file, string? backup, string expected)
    {
        Directory.CreateDirectory(_folder);
        if (file is not null) File.WriteAllText(FilePath, file);
        if (backup is not null) File.WriteAllText(FilePath + ".bak", backup);
        // Takes names and contents together, so a file that is added, moved or rewritten by the
        // peek shows up as a difference.
        var before = Directory.GetFiles(_folder).Order().Select(f => (f, File.ReadAllText(f))).ToList();

        // Asks for a text key and a missing key as well; both are left out of the result instead
        // of being given as 0.
        var found = PreferencesStore.PeekInts(_folder, ["W", "H", "T", "absent"]);

        Assert.Equal(expected, string.Join(" ", found.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        // Must come before the store is opened below, because opening may itself set a damaged
        // file aside.
        Assert.Equal(before, Directory.GetFiles(_folder).Order().Select(f => (f, File.ReadAllText(f))).ToList());
        var store = Open();
        // A peek must agree with the real store on every number it reports, including those taken
        // from the backup.
        foreach (var (key, value) in found) Assert.Equal(store.GetInt(key), value);
    }

    [Fact]
    public void A_store_that_skips_the_disk_syncs_writes_the_same_file_and_reads_it_back()
    {
        var durable = Open();
        durable.SetString("Prefs_GameData", "{\"savedLevelIndex\":3}");
        durable.SetInt("mjp_vib", 0);
        Assert.True(durable.Save());
        var bytes = File.ReadAllBytes(FilePath);
        // Removes the first store's files, so the quick store starts from nothing and the bytes
        // compared later are its own.
        Directory.Delete(_folder, recursive: true);

        var quick = new PreferencesStore(_folder, _log) { Durable = false };
        quick.SetString("Prefs_GameData", "{\"savedLevelIndex\":3}");
        quick.SetInt("mjp_vib", 0);
        Assert.True(quick.Save());
        // Skipping the syncs may change when data is safely on disk, but not a single byte of what
        // is written.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
        Assert.Equal(0, Open().GetInt("mjp_vib", 1));
        Assert.Empty(_messages);
    }

    /// <summary>
    /// Each row pairs a label, used in the failure message, with the bytes put in place of the
    /// file. Some rows are well-formed JSON of the wrong shape or range, so a store that checked
    /// the syntax alone would not pass.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"level\":\"sav"u8.ToArray() },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 } },
        { "not an object", "[1,2,3]"u8.ToArray() },
        { "wrong value type", "{\"level\":{\"nested\":1}}"u8.ToArray() },
        { "invalid UTF-8 inside a text", [.. "{\"level\":\"a"u8, 0xC3, 0x28, .. "b\"}"u8] },
        { "a lone continuation byte", [(byte)'{', (byte)'"', 0x80, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "a number past the float range", "{\"level\":1e999}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_falls_back_to_the_last_good_copy_and_is_kept_aside(string what, byte[] damage)
    {
        var p = Open();
        p.SetString("level", "old");
        // The first save has no earlier file to keep; the backup with "old" appears at the second
        // one.
        p.Save();
        p.SetString("level", "new");
        p.Save(); // the backup now holds "old", the file "new"

        File.WriteAllBytes(FilePath, damage); // a crash or a disk fault mid-write
        var q = Open();
        Assert.True(q.GetString("level") == "old", $"{what}: the last good copy was not used");
        Assert.Contains(_messages, m => m.Type == LogType.Error && m.Text.Contains("damaged"));
        // The damaged bytes are kept unchanged under the new name, so they can still be examined
        // or rescued.
        Assert.Equal(damage, File.ReadAllBytes(FilePath + ".damaged"));

        // The next save must not back up the damaged file over the good copy.
        q.SetString("level", "newer");
        q.Save();
        Assert.Equal("newer", Open().GetString("level"));
        File.WriteAllBytes(FilePath, damage);
        // Traces the backup: the damaged file was moved aside, so saving "newer" found no file to
        // keep and left "old" in the backup. After the second damage "old" is therefore what comes
        // back.
        Assert.Equal("old", Open().GetString("level"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_gives_an_empty_store()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"a\":");
        var p = Open();
        Assert.False(p.HasKey("a"));
        Assert.Contains(_messages, m => m.Text.Contains("empty store"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_old_content_readable()
    {
        var p = Open();
        p.SetInt("stars", 6);
        p.Save();
        // Killed while writing the temporary file: the target was never touched.
        File.WriteAllText(FilePath + ".tmp", "{\"stars\":9");
        Assert.Equal(6, Open().GetInt("stars"));
        // Opening also clears the leftover temporary file, and the 9 stars in it are never taken
        // over.
        Assert.False(File.Exists(FilePath + ".tmp"));

        // Killed between keeping the backup and the final rename: the file is gone, the backup is good.
        File.Move(FilePath, FilePath + ".bak", overwrite: true);
        // A missing main file with a good backup counts as an interrupted save, so the backup's
        // value is loaded.
        Assert.Equal(6, Open().GetInt("stars"));
    }

    [Fact]
    public void A_failed_save_is_reported_and_keeps_the_values_in_memory()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var p = Open();
            p.SetInt("stars", 3);
            // With a plain file at the folder's path, no folder can be made there and nothing can
            // be written below it, so Save returns false instead of throwing.
            Assert.False(p.Save());
            Assert.Equal(3, p.GetInt("stars"));
            Assert.Contains(_messages, m => m.Type == LogType.Error && m.Text.Contains("failed"));
        }
        finally { File.Delete(_folder); }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, uint mode);

    /// <summary>Opens the store on another thread so that a hang fails the test instead of stopping the run.</summary>
    PreferencesStore OpenWithin(TimeSpan limit) => Within(Open, limit, "opening the store");

    /// <summary>Runs a call on another thread so that a hang fails the test instead of stopping the run.</summary>
    static T Within<T>(Func<T> call, TimeSpan limit, string what)
    {
        // Wait returns false when the limit passes, and the blocked thread is left behind. An
        // exception in the call comes out of Wait as an AggregateException.
        var run = Task.Run(call);
        Assert.True(run.Wait(limit), $"{what} hung");
        return run.Result;
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to an endless device")]
    [InlineData("a folder")]
    [InlineData("an oversized file")]
    public void Something_other_than_a_small_regular_file_is_set_aside_and_the_backup_used(string what)
    {
        var p = Open();
        p.SetInt("stars", 5);
        p.Save();
        // Saving twice without a change still moves the file to the backup, which the test needs
        // before it deletes the file.
        p.Save(); // the backup holds stars 5 too
        File.Delete(FilePath);
        switch (what)
        {
            case "a pipe": Assert.Equal(0, MakeFifo(FilePath, 0x1B6)); break;
            case "a link to an endless device": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(FilePath, "inner")); break;
            default:
                using (var big = File.Create(FilePath))
                {
                    // The file starts with a value of 9 that differs from the backup's 5, so the
                    // result shows which one was used.
                    big.Write("{\"stars\":9}"u8);
                    // One byte above the limit, the smallest size that must be refused.
                    big.SetLength(PreferencesStore.MaxFileBytes + 1);
                }
                break;
        }

        var q = OpenWithin(TimeSpan.FromSeconds(10));

        Assert.Equal(5, q.GetInt("stars"));
        Assert.Contains(_messages, m => m.Type == LogType.Error && m.Text.Contains(FilePath));
        // File.Exists is false for a folder, so the folder case needs the second check.
        Assert.True(File.Exists(FilePath + ".damaged") || Directory.Exists(FilePath + ".damaged"), $"{what} was not set aside");
        q.SetInt("stars", 6);
        // The name is free again once the entry was moved, so saving works in the same session.
        Assert.True(q.Save());
        Assert.Equal(6, Open().GetInt("stars"));
    }

    /// <summary>Puts something other than a file the store writes at a path next to prefs.json.</summary>
    static void PlaceOddEntry(string path, string what)
    {
        switch (what)
        {
            case "a pipe": Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(path, "inner")); break;
            case "a dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
            // The link points at itself, so following it can never reach a file.
            case "a link loop": File.CreateSymbolicLink(path, path); break;
            default: throw new ArgumentException(what);
        }
    }

    public static TheoryData<string, string> OddEntries()
    {
        var data = new TheoryData<string, string>();
        // Two names with four kinds of entry give eight cases.
        foreach (var suffix in new[] { ".tmp", ".bak" })
            foreach (var what in new[] { "a pipe", "a folder", "a dangling link", "a link loop" })
                data.Add(suffix, what);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddEntries))]
    public void An_odd_entry_at_the_temporary_or_backup_name_is_set_aside_and_saves_go_on(string suffix, string what)
    {
        var p = Open();
        p.SetInt("levels", 8);
        Assert.True(p.Save());
        var odd = FilePath + suffix;
        // Frees the name first, since creating a link or pipe fails where something already
        // exists.
        if (File.Exists(odd)) File.Delete(odd);
        PlaceOddEntry(odd, what);

        var q = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Equal(8, q.GetInt("levels"));
        // Several saves are needed to show that the backup works again: after 9, 10 and 11 the
        // file holds 11 and the backup 10.
        for (var levels = 9; levels <= 11; levels++)
        {
            q.SetInt("levels", levels);
            Assert.True(Within(q.Save, TimeSpan.FromSeconds(10), $"saving past {what} at {suffix}"), $"saving past {what} at {suffix} failed");
        }

        Assert.Equal(11, Open().GetInt("levels"));
        // This reader reports the main file as gone and reads everything else, which makes the
        // store fall back to the backup, so the number shows what that holds.
        Assert.Equal(10, new PreferencesStore(_folder, _log, (path, limit) =>
            path.EndsWith(".json", StringComparison.Ordinal) ? (null, "gone") : (File.ReadAllBytes(path), "")).GetInt("levels"));
        Assert.NotEqual(FileKind.Missing, SafeFile.ProbeEntry(odd + ".damaged"));
        // A warning and not an error, because the main file was intact and no value was lost.
        Assert.Contains(_messages, m => m.Type == LogType.Warning && m.Text.Contains(odd));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_saved_over_nor_replaced_by_the_backup()
    {
        var p = Open();
        p.SetInt("levels", 5);
        p.Save();
        p.SetInt("levels", 8);
        p.Save(); // file: 8 levels, backup: 5
        var before = File.ReadAllBytes(FilePath);

        // This reader denies access to the main file alone. The backup stays readable with 5
        // levels, so a store that fell back to it would go on with older progress.
        var q = new PreferencesStore(_folder, _log, (path, limit) => path == FilePath
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : (File.Exists(path) ? File.ReadAllBytes(path) : null, ""));

        Assert.Contains(_messages, m => m.Type == LogType.Error && m.Text.Contains("cannot be read") && m.Text.Contains("not damaged"));
        // The store does not know what the unreadable file holds, so it refuses to save; otherwise
        // the 8 levels would be overwritten.
        Assert.False(q.Save());
        Assert.True(q.SavesFailing);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + ".damaged"));
        // A store with the normal reader finds the 8 levels untouched.
        Assert.Equal(8, Open().GetInt("levels"));
    }

    [Fact]
    public void A_save_writes_the_data_once_and_moves_the_previous_file_to_the_backup()
    {
        var p = Open();
        p.SetString("big", new string('x', 100_000));
        p.Save();
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Marks the file with an old time, so it can be recognised after the save.
        File.SetLastWriteTimeUtc(FilePath, old);
        var previous = File.ReadAllBytes(FilePath);

        p.SetInt("stars", 1);
        Assert.True(p.Save());

        // A copy would carry a new time: the backup is the previous file itself, moved by a rename.
        Assert.Equal(old, File.GetLastWriteTimeUtc(FilePath + ".bak"));
        Assert.Equal(previous, File.ReadAllBytes(FilePath + ".bak"));
        Assert.Equal(1, Open().GetInt("stars"));
    }

    [Fact]
    public void Saving_reports_a_failure_once_and_recovers_when_the_folder_is_usable_again()
    {
        // Opened while the folder does not exist yet, so loading succeeds and the later failures
        // come from saving alone.
        var p = Open();
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "a file where the folder should be"); // nothing can be created in it
        p.SetInt("stars", 1);
        Assert.False(p.Save());
        // The second failure returns false like the first but logs nothing more; the single error
        // checked below covers both.
        Assert.False(p.Save());
        Assert.True(p.SavesFailing);
        Assert.Single(_messages, m => m.Type == LogType.Error && m.Text.Contains("failed"));

        File.Delete(_folder);
        // The value set before the failures is still in memory, so the same store writes it
        // without being told again and ends the failing state.
        Assert.True(p.Save());
        Assert.False(p.SavesFailing);
        Assert.Equal(1, Open().GetInt("stars"));
    }

    [Fact]
    public void Saves_asked_for_inside_one_change_reach_the_disk_as_one_file_replace()
    {
        var p = Open();
        var onDisk = new List<string>();
        // Reads the file at the moment Saved is raised, so the list gives both the number of
        // writes and the content of each.
        p.Saved += () => onDisk.Add(File.ReadAllText(FilePath));

        Assert.True(p.SaveTogether(() =>
        {
            p.SetInt("stars", 5);
            // Inside a change, Save returns true although nothing has been written yet: it notes
            // the request.
            Assert.True(p.Save());
            // The end of a nested change must not write either; its request passes to the outer
            // one.
            p.SaveTogether(() =>
            {
                p.SetInt("level", 2);
                p.Save();
            });
            Assert.False(File.Exists(FilePath)); // nothing reaches the disk before the outer change ends
            p.SetString("service", "{}");
            p.Save();
        }));

        var only = Assert.Single(onDisk);
        // The one write holds the values from before, inside and after the nested change.
        Assert.Contains("\"stars\": 5", only);
        Assert.Contains("\"level\": 2", only);
        Assert.Contains("\"service\": \"{}\"", only);
        Assert.True(p.SaveTogether(() => p.SetInt("stars", 6)));
        Assert.Single(onDisk); // a change that asks for no save writes nothing
    }

    public void Dispose()
    {
        // Closes the logger before the folder is removed.
        _log.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
