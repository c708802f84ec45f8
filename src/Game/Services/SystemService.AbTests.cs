/*
 * Draws a group for each A/B test, stores it in the save data as "prefix_value" at the test's
 * index, and reads it back as text, bool, int or float. AssignTestGroups fills the list and saves
 * once; the typed getters all go through GroupText, which checks the prefix, and fall back to the
 * caller's default.
 */
using System.Globalization;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

public partial class SystemService
{
    /// <summary>Assigns a random group for each entry once per player; the draw uses the services stream.</summary>
    void AssignTestGroups(IEnumerable<AbTestEntry?>? entries)
    {
        // Needs loaded save data. Null entries are skipped, and the flag below is set even if
        // there were none to assign.
        foreach (var entry in entries ?? [])
            if (entry is not null) InitializeAbTest(entry);
        _saveData!.testGroupAssigned = true;
        Save();
    }

    void InitializeAbTest(AbTestEntry entry)
    {
        if (entry.values is not { Length: > 0 })
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index.ToString(CultureInfo.InvariantCulture) + " prefix=" + entry.prefix);
            return;
        }
        // Empty texts pad the list so that the value lands at its index: after one value, an entry
        // with index 2 gets "" at 1 and its own at 2. This needs entries in ascending order of
        // distinct indexes, since the value is always appended.
        var list = _saveData!.testGroupValues ??= new List<string>();
        while (list.Count < entry.index) list.Add("");
        var value = entry.values[ServicesRandom.Range(0, entry.values.Length)];
        list.Add(entry.prefix + "_" + value);
    }

    static GameRandom ServicesRandom => EngineHost.Current.Random.Services;

    /// <summary>
    /// Null when no save data is loaded or the index is out of range; a padded slot gives an empty
    /// text.
    /// </summary>
    public string? GetTestGroupRawValue(int index)
    {
        var list = _saveData?.testGroupValues;
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    public string GetTestGroupStringValue(int index, string prefix, string defaultValue) =>
        GroupText(index, prefix) ?? defaultValue;

    public string GetTestGroupStringValue(AbTestEntry? entry, string defaultValue) =>
        entry is null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue) =>
        GroupText(index, prefix)?.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };

    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry is null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    /// <summary>
    /// A missing group arrives as null, which TryParse rejects, so it gives the default just as
    /// unreadable text does.
    /// </summary>
    public int GetTestGroupIntValue(int index, string prefix, int defaultValue) =>
        int.TryParse(GroupText(index, prefix), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry is null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue) =>
        float.TryParse(GroupText(index, prefix), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry is null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);

    /// <summary>The text after "prefix_" of the value stored at the index; none when absent, empty or of another prefix.</summary>
    string? GroupText(int index, string prefix)
    {
        var raw = GetTestGroupRawValue(index);
        var head = prefix + "_";
        // With the prefix "speed", "speed_on" gives "on", while "size_on" gives null, so a value
        // stored for another test at this index is not misread.
        if (raw is null || !raw.StartsWith(head, StringComparison.Ordinal)) return null;
        var text = raw[head.Length..];
        return text.Length == 0 ? null : text;
    }
}
