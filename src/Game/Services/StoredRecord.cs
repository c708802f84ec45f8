using System.Text.Json;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

/// <summary>
/// Reads one JSON record kept as a string under a key of the preferences store, and recovers a damaged
/// one: the unreadable text is logged and kept under key + ".damaged", then the record is taken from the
/// store's last good file (.bak) when that holds a readable one, else the caller starts afresh.
/// </summary>
public static class StoredRecord
{
    public const string DamagedSuffix = ".damaged";

    /// <summary>The record under <paramref name="key"/>; null when there is none or no good copy of it.</summary>
    public static T? Load<T>(PreferencesStore store, string key, Logger log) where T : class, new()
    {
        var text = store.GetString(key);
        if (text.Length == 0) return null;
        if (TryParse<T>(text, out var record, out var error)) return record;

        store.SetString(key + DamagedSuffix, text);
        log.Error($"The record under \"{key}\" cannot be read ({error}); its text is kept under \"{key}{DamagedSuffix}\".");
        var backup = ReadBackup(store, key);
        if (backup is not null && TryParse<T>(backup, out var fromBackup, out _))
        {
            log.Warning($"The record under \"{key}\" is taken from the last good copy '{store.FilePath}.bak'.");
            return fromBackup;
        }
        log.Error($"No good copy of the record under \"{key}\" exists; starting with a fresh one.");
        return null;
    }

    static bool TryParse<T>(string text, out T? record, out string error) where T : class, new()
    {
        try
        {
            record = JsonRecord.Deserialize<T>(text);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    static string? ReadBackup(PreferencesStore store, string key)
    {
        var path = store.FilePath + ".bak";
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
