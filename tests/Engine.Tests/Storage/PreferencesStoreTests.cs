namespace BlobMerge.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-prefs", Guid.NewGuid().ToString("N"));
    readonly Logger _log = new() { WriteToConsole = false };
    readonly List<LogMessage> _messages = new();

    public PreferencesStoreTests() => _log.MessageLogged += _messages.Add;

    string FilePath => Path.Combine(_folder, PreferencesStore.FileName);

    PreferencesStore Open() => new(_folder, _log);

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypes()
    {
        var p = Open();
        p.SetString("Prefs_GameData", "{\"savedLevelIndex\":3,\"text\":\"ä \\\" é\"}");
        p.SetInt("mjp_vib", 0);
        p.SetFloat("whole", 2f);
        p.SetFloat("fraction", 0.1f);
        Assert.True(p.Save());

        var q = Open();
        Assert.Equal("{\"savedLevelIndex\":3,\"text\":\"ä \\\" é\"}", q.GetString("Prefs_GameData"));
        Assert.Equal(0, q.GetInt("mjp_vib", 1));
        Assert.Equal(1, q.GetInt("absent", 1));
        Assert.Equal("", q.GetString("absent"));
        Assert.Equal(2f, q.GetFloat("whole"));
        Assert.Equal(0.1f, q.GetFloat("fraction"));
        Assert.False(q.HasKey("absent"));
        Assert.Empty(_messages);
    }

    public static TheoryData<string, byte[]> Damage => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"level\":\"sav"u8.ToArray() },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 } },
        { "not an object", "[1,2,3]"u8.ToArray() },
        { "wrong value type", "{\"level\":{\"nested\":1}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileFallsBackToTheLastGoodCopyAndIsKeptAside(string what, byte[] damage)
    {
        var p = Open();
        p.SetString("level", "old");
        p.Save();
        p.SetString("level", "new");
        p.Save(); // the backup now holds "old", the file "new"

        File.WriteAllBytes(FilePath, damage); // a crash or a disk fault mid-write
        var q = Open();
        Assert.True(q.GetString("level") == "old", $"{what}: the last good copy was not used");
        Assert.Contains(_messages, m => m.Type == LogType.Error && m.Text.Contains("damaged"));
        Assert.Equal(damage, File.ReadAllBytes(FilePath + ".damaged"));

        // The next save must not back up the damaged file over the good copy.
        q.SetString("level", "newer");
        q.Save();
        Assert.Equal("newer", Open().GetString("level"));
        File.WriteAllBytes(FilePath, damage);
        Assert.Equal("old", Open().GetString("level"));
    }

    [Fact]
    public void ADamagedFileWithoutABackupGivesAnEmptyStore()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"a\":");
        var p = Open();
        Assert.False(p.HasKey("a"));
        Assert.Contains(_messages, m => m.Text.Contains("empty store"));
    }

    [Fact]
    public void AnInterruptedSaveLeavesTheOldContentReadable()
    {
        var p = Open();
        p.SetInt("stars", 6);
        p.Save();
        // Killed while writing the temporary file: the target was never touched.
        File.WriteAllText(FilePath + ".tmp", "{\"stars\":9");
        Assert.Equal(6, Open().GetInt("stars"));
        Assert.False(File.Exists(FilePath + ".tmp"));

        // Killed between keeping the backup and the final rename: the file is gone, the backup is good.
        File.Move(FilePath, FilePath + ".bak", overwrite: true);
        Assert.Equal(6, Open().GetInt("stars"));
    }

    [Fact]
    public void AFailedSaveIsReportedAndKeepsTheValuesInMemory()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var p = Open();
            p.SetInt("stars", 3);
            Assert.False(p.Save());
            Assert.Equal(3, p.GetInt("stars"));
            Assert.Contains(_messages, m => m.Type == LogType.Error && m.Text.Contains("failed"));
        }
        finally { File.Delete(_folder); }
    }

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
