using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BlobMerge.Engine;

/// <summary>
/// The key-value store of strings, ints and floats, kept in one JSON object file (prefs.json).
/// A save writes a temporary file, syncs it, moves the previous good file to prefs.json.bak, renames the
/// new one into place and syncs the folder, so a kill or power cut leaves one good copy on disk.
/// A damaged file (or a pipe, device, folder or oversized file in its place) is logged, set aside as
/// prefs.json.damaged, and the last good copy is used. A file that cannot be read at all is left alone
/// and never saved over. Records stored under a key recover through <see cref="LoadRecord{T}"/>.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>Suffix of the key under which the text of a record that did not read back is kept.</summary>
    public const string DamagedKeySuffix = ".damaged";

    /// <summary>Far above any real store; stops a link to an endless device from eating memory.</summary>
    public const long MaxFileBytes = 8L << 20;

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, RecordState>> _records = new(StringComparer.Ordinal);
    // The values as prefs.json holds them now: what a save would turn into the backup.
    Dictionary<string, object> _onDisk = new(StringComparer.Ordinal);
    readonly Logger _log;
    readonly Func<string, long, (byte[]? Bytes, string Problem)> _readFile;
    Dictionary<string, object>? _backupValues;
    bool _backupTried;
    bool _runningOnBackup;
    // Whether prefs.json holds only whole records, so the next save may keep it as the backup.
    bool _diskFileIsGood;
    string? _saveRefusal;
    int _holding;
    bool _heldSave;

    public PreferencesStore(string folder, Logger log) : this(folder, log, DefaultRead) { }

    /// <param name="folder">Holds prefs.json and its backup.</param>
    /// <param name="log">Receives the problems met while loading and saving.</param>
    /// <param name="readFile">Reads a file below a size limit; the seam lets tests stand in for a file that cannot be read.</param>
    public PreferencesStore(string folder, Logger log, Func<string, long, (byte[]? Bytes, string Problem)> readFile)
    {
        _log = log;
        _readFile = readFile;
        Folder = folder;
        Load();
    }

    public string Folder { get; }

    /// <summary>Whether a save syncs the file and the folder to the disk; the same bytes are written either way.</summary>
    public bool Durable { get; init; } = true;
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";
    public string DamagedPath => FilePath + ".damaged";
    string TempPath => FilePath + ".tmp";

    /// <summary>True after a save failed (or was refused) until one succeeds: the player should be told.</summary>
    public bool SavesFailing { get; private set; }

    /// <summary>Raised after each save has reached the disk: each is a state that a kill may leave behind.</summary>
    public event Action? Saved;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => AsInt(_values.GetValueOrDefault(key)) ?? defaultValue;

    /// <summary>A stored value read as a whole number: an int, or a float within range; null for anything else.</summary>
    static int? AsInt(object? stored) => stored switch
    {
        int i => i,
        float f when f >= int.MinValue && f <= int.MaxValue => (int)f,
        _ => null,
    };

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) switch
    {
        true when v is float f => f,
        true when v is int i => i,
        _ => defaultValue,
    };

    public void SetString(string key, string value) => _values[key] = value ?? "";
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Reads the record stored under <paramref name="key"/>. A record that does not read back whole is
    /// logged and its text kept under key + ".damaged"; the record then comes from prefs.json.bak when
    /// the backup holds it whole, else from the readable fields of the current one, else from a readable
    /// backup, else <paramref name="fresh"/>. The file holding the bad record is never made the backup,
    /// so a good copy there survives the next save.
    /// A key that is simply absent (a first run) gives a fresh record without a word.
    /// </summary>
    public T LoadRecord<T>(string key, Func<string, RecordRead<T>> read, Func<T> fresh)
    {
        DeclareRecord(key, text => read(text).State);
        var own = ReadRecord(_values, key, read, out var ownText);
        if (own.State == RecordState.Whole) return own.Value!;

        var present = ownText is not null;
        var source = _runningOnBackup ? BackupPath : FilePath;
        if (present)
        {
            _values[key + DamagedKeySuffix] = ownText!;
            _diskFileIsGood = false;
            var line = $"The record \"{key}\" in '{source}' {own.Problem}; its text is kept under \"{key}{DamagedKeySuffix}\".";
            if (own.State == RecordState.Partial) _log.Warning(line);
            else _log.Error(line);
        }

        var old = RecordRead<T>.Damaged("is missing");
        string? oldText = null;
        if (!_runningOnBackup && Backup() is { } backup) old = ReadRecord(backup, key, read, out oldText);

        // Preference: a whole backup, then what the current file could give (it is newer), then a readable backup.
        if (old.State == RecordState.Whole || (old.State == RecordState.Partial && own.State == RecordState.Damaged))
        {
            _values[key] = oldText!;
            _diskFileIsGood = false;
            _log.Warning(present
                ? $"The record \"{key}\" was recovered from the last good copy '{BackupPath}'."
                : $"The record \"{key}\" is missing from '{FilePath}'; it was recovered from the last good copy '{BackupPath}'.");
            return old.Value!;
        }
        if (!present) return fresh();
        if (own.State == RecordState.Partial)
        {
            _log.Warning($"No whole copy of \"{key}\" exists; its readable fields are used and the others start at their defaults.");
            return own.Value!;
        }
        _log.Error($"No good copy of \"{key}\" exists; starting with a fresh record.");
        return fresh();
    }

    /// <summary>
    /// Names a key that holds a record, with the check of its text. prefs.json becomes the backup only
    /// while every declared record in it reads back whole, whichever record is loaded (or saved) first:
    /// declare records before the first save.
    /// </summary>
    public void DeclareRecord(string key, Func<string, RecordState> check) => _records[key] = check;

    bool RecordsWhole(Dictionary<string, object> values)
    {
        foreach (var (key, check) in _records)
            if (values.TryGetValue(key, out var v) && (v is not string text || text.Length == 0 || check(text) != RecordState.Whole))
                return false;
        return true;
    }

    static RecordRead<T> ReadRecord<T>(Dictionary<string, object> values, string key, Func<string, RecordRead<T>> read, out string? text)
    {
        text = null;
        if (!values.TryGetValue(key, out var raw)) return RecordRead<T>.Damaged("is missing");
        if (raw is not string s)
        {
            text = Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";
            return RecordRead<T>.Damaged($"holds the number {text}, not a record");
        }
        text = s;
        return s.Length == 0 ? RecordRead<T>.Damaged("is empty") : read(s);
    }

    /// <summary>
    /// Runs one change whose saves, of any record, become a single file replace at its end: a kill then
    /// keeps all of the change or none of it. Answers whether that save worked (true when none was asked for).
    /// </summary>
    public bool SaveTogether(Action change)
    {
        _holding++;
        try { change(); }
        finally { _holding--; }
        if (_holding > 0 || !_heldSave) return !SavesFailing;
        _heldSave = false;
        return Save();
    }

    /// <summary>
    /// Writes the store to disk now (inside <see cref="SaveTogether"/>, when the change ends; until then it
    /// answers whether saves have been working). A failure is logged, the values stay in memory and the next save retries.
    /// </summary>
    public bool Save()
    {
        if (_holding > 0)
        {
            _heldSave = true;
            return !SavesFailing;
        }
        _heldSave = false;
        if (_saveRefusal is not null)
        {
            if (!SavesFailing) _log.Error(_saveRefusal);
            SavesFailing = true;
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            ClearWay(TempPath);
            // A new file only: an entry that appeared since cannot be a pipe that blocks or a link that leads elsewhere.
            using (var fs = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: Durable);
            }
            // The previous good file becomes the backup by a rename: the bytes are written once per save.
            if (_diskFileIsGood && RecordsWhole(_onDisk) && SafeFile.Probe(FilePath, out _) == FileKind.Regular)
            {
                ClearWay(BackupPath);
                File.Move(FilePath, BackupPath, overwrite: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            if (Durable) SafeFile.SyncFolder(Folder);
            _diskFileIsGood = true;
            _onDisk = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            if (SavesFailing) _log.Info($"Saving preferences to '{FilePath}' works again.");
            SavesFailing = false;
            Saved?.Invoke();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a full disk must not flood the log it cannot write either.
            if (!SavesFailing) _log.Error($"Saving preferences to '{FilePath}' failed: {e.Message}. The values stay in memory; later saves retry.");
            SavesFailing = true;
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>The values as the text a save would write (an input recording keeps the start of its session so).</summary>
    public string ToJson() => System.Text.Encoding.UTF8.GetString(Serialize());

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case string s: w.WriteStringValue(s); break;
                    case int i: w.WriteNumberValue(i); break;
                    case float f: w.WriteRawValue(FloatText(f)); break;
                }
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // A float always carries a decimal point or exponent, so it reads back as a float, not an int.
    static string FloatText(float f)
    {
        if (!float.IsFinite(f)) f = 0;
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    enum FileRead { Good, Missing, Damaged, Unreadable }

    /// <summary>
    /// The whole numbers stored under these keys in a folder's store, read as a store would load them (the
    /// last good copy when the file is missing or cannot be used) but without one: nothing is logged, set
    /// aside or deleted. For what is needed before the store exists (the window's placement); the store
    /// made later reports whatever is wrong with the files. A key that is absent or holds text is left out.
    /// </summary>
    public static Dictionary<string, int> PeekInts(string folder, IReadOnlyList<string> keys)
    {
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FileName);
        if (ReadFile(DefaultRead, path, out var values, out _) != FileRead.Good
            && ReadFile(DefaultRead, path + ".bak", out values, out _) != FileRead.Good)
            return found;
        foreach (var key in keys)
            if (AsInt(values!.GetValueOrDefault(key)) is { } number) found[key] = number;
        return found;
    }

    void Load()
    {
        // Left by a save that was cut short; the file it was meant to replace is still whole.
        TryDelete(TempPath);
        TryDelete(BackupPath + ".tmp");
        switch (ReadFile(_readFile, FilePath, out var values, out var problem))
        {
            case FileRead.Good:
                Use(values!);
                _onDisk = values!;
                _diskFileIsGood = true;
                return;
            case FileRead.Missing:
                if (UseBackup()) _log.Warning($"'{FilePath}' is missing; using the last good copy '{BackupPath}'.");
                return;
            case FileRead.Unreadable:
                _saveRefusal = $"Preferences are not saved: '{FilePath}' cannot be read ({problem}), and saving would replace it. " +
                               "Make it readable and start the game again.";
                _log.Error($"'{FilePath}' cannot be read ({problem}). It is not damaged and is left as it is; nothing is saved over it in this run.");
                if (UseBackup()) _log.Warning($"Playing on the last good copy '{BackupPath}' meanwhile.");
                return;
            default:
                _log.Error($"Preferences file '{FilePath}' is damaged: {problem}");
                SetAside();
                if (UseBackup()) _log.Warning($"Using the last good copy of the preferences from '{BackupPath}'.");
                else _log.Error("No good copy of the preferences exists; starting with an empty store.");
                return;
        }
    }

    void Use(Dictionary<string, object> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    bool UseBackup()
    {
        if (Backup() is not { } backup) return false;
        Use(backup);
        _runningOnBackup = true;
        return true;
    }

    Dictionary<string, object>? Backup()
    {
        if (_backupTried) return _backupValues;
        _backupTried = true;
        var read = ReadFile(_readFile, BackupPath, out var values, out var problem);
        if (read is FileRead.Damaged or FileRead.Unreadable) _log.Error($"The last good copy '{BackupPath}' cannot be used: {problem}");
        return _backupValues = read == FileRead.Good ? values : null;
    }

    static FileRead ReadFile(Func<string, long, (byte[]? Bytes, string Problem)> readFile, string path, out Dictionary<string, object>? values, out string problem)
    {
        values = null;
        byte[]? bytes;
        try
        {
            (bytes, problem) = readFile(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileRead.Unreadable;
        }
        if (bytes is null) return SafeFile.Probe(path, out _) == FileKind.Missing ? FileRead.Missing : FileRead.Damaged;
        if (SafeFile.DecodeUtf8(bytes) is not { } text)
        {
            problem = "it holds bytes that are not UTF-8 text";
            return FileRead.Damaged;
        }
        try
        {
            values = Parse(text);
            return FileRead.Good;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return FileRead.Damaged;
        }
    }

    static (byte[]?, string) DefaultRead(string path, long limit)
    {
        var bytes = SafeFile.ReadRegular(path, limit, out var problem);
        return (bytes, problem.Length == 0 ? "" : $"it {problem}");
    }

    static Dictionary<string, object> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the top level is not an object");
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            result[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number => ReadNumber(p.Value),
                _ => throw new JsonException($"key '{p.Name}' holds a {p.Value.ValueKind}, not a string or number"),
            };
        }
        return result;
    }

    static object ReadNumber(JsonElement e)
    {
        if (e.TryGetInt32(out var i) && e.GetRawText().IndexOfAny(['.', 'e', 'E']) < 0) return i;
        return e.TryGetDouble(out var d) && float.IsFinite((float)d)
            ? (float)d
            : throw new JsonException($"the number {e.GetRawText()} is out of range");
    }

    /// <summary>Moves the damaged file out of the way, so the next save has a place and the bytes stay for a look.</summary>
    void SetAside()
    {
        try
        {
            SafeFile.MoveAside(FilePath, DamagedPath);
            _log.Warning($"The damaged preferences file was kept as '{DamagedPath}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not set the damaged preferences aside: {e.Message}");
        }
    }

    /// <summary>
    /// Makes room for a file the store writes: a leftover of ours goes, anything else (a folder, a pipe, a
    /// link, dangling or looping) is set aside under ".damaged", so no save waits on it or fails for it.
    /// </summary>
    void ClearWay(string path)
    {
        var kind = SafeFile.ProbeEntry(path);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Regular)
        {
            File.Delete(path);
            return;
        }
        var aside = path + DamagedKeySuffix;
        SafeFile.MoveAside(path, aside);
        var what = kind switch { FileKind.Directory => "a folder", FileKind.Link => "a link", _ => "a pipe, device or socket" };
        _log.Warning($"'{path}' was {what}, not a file the store writes; it was kept as '{aside}'.");
    }

    static void TryDelete(string path)
    {
        try
        {
            if (SafeFile.Probe(path, out _) == FileKind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
