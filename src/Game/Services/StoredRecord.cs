using BlobMerge.Engine;

namespace Olvane.HyperCasual;

/// <summary>
/// Reads one JSON record kept as a string under a key of the preferences store through the store's one
/// recovery rule (<see cref="PreferencesStore.LoadRecord{T}"/>): a record that does not read back whole is
/// logged and its text kept under key + ".damaged", then taken from the last good file (.bak) when that
/// holds it whole, else from its readable fields, else the caller starts afresh.
/// </summary>
public static class StoredRecord
{
    public const string DamagedSuffix = PreferencesStore.DamagedKeySuffix;

    /// <summary>The record under <paramref name="key"/>; null when there is none or no good copy of it.</summary>
    public static T? Load<T>(PreferencesStore store, string key, Logger log) where T : class, new() =>
        store.LoadRecord<T?>(key, text => JsonRecord.Read<T>(text) is var read ? new RecordRead<T?>(read.State, read.Value, read.Problem) : default,
            () => null);
}
