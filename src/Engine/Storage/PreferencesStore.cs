using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BlobMerge.Engine;

/// <summary>
/// The key-value store of strings, ints and floats, kept in one JSON object file (prefs.json).
/// Saves are atomic (temporary file, flush, rename) and keep the last good file as prefs.json.bak.
/// A damaged file is logged, kept aside as prefs.json.damaged, and the last good copy is used instead.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly Logger _log;
    bool _diskFileIsGood;

    public PreferencesStore(string folder, Logger log)
    {
        _log = log;
        Folder = folder;
        Load();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";
    string DamagedPath => FilePath + ".damaged";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) switch
    {
        true when v is int i => i,
        true when v is float f && f >= int.MinValue && f <= int.MaxValue => (int)f,
        _ => defaultValue,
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

    /// <summary>Writes the store to disk now. A failure is logged, the values stay in memory and the next save retries.</summary>
    public bool Save()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (_diskFileIsGood && File.Exists(FilePath))
            {
                var backupTemp = BackupPath + ".tmp";
                File.Copy(FilePath, backupTemp, overwrite: true);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _diskFileIsGood = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Saving preferences to '{FilePath}' failed: {e.Message}. The values stay in memory.");
            return false;
        }
    }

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

    void Load()
    {
        TryDelete(TempPath);
        if (!File.Exists(FilePath))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath, "backup"))
                _log.Warning($"'{FilePath}' is missing; using the last good copy '{BackupPath}'.");
            return;
        }
        if (TryRead(FilePath, "file"))
        {
            _diskFileIsGood = true;
            return;
        }
        KeepDamagedCopy();
        if (File.Exists(BackupPath) && TryRead(BackupPath, "backup"))
        {
            _log.Warning($"Using the last good copy of the preferences from '{BackupPath}'.");
            return;
        }
        _log.Error("No good copy of the preferences exists; starting with an empty store.");
    }

    bool TryRead(string path, string what)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var parsed = Parse(bytes);
            _values.Clear();
            foreach (var (k, v) in parsed) _values[k] = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or DecoderFallbackException)
        {
            _log.Error($"Preferences {what} '{path}' is damaged: {e.Message}");
            return false;
        }
    }

    static Dictionary<string, object> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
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
        var raw = e.GetRawText();
        if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && e.TryGetInt32(out var i)) return i;
        return (float)e.GetDouble();
    }

    void KeepDamagedCopy()
    {
        try
        {
            File.Copy(FilePath, DamagedPath, overwrite: true);
            _log.Warning($"The damaged preferences file was kept as '{DamagedPath}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not keep a copy of the damaged preferences: {e.Message}");
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Short access to the running host's preferences.</summary>
public static class Prefs
{
    static PreferencesStore P => EngineHost.Current.Prefs;
    public static bool HasKey(string key) => P.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static bool Save() => P.Save();
}
