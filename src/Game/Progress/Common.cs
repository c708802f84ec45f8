using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Holder of the player's progress. The record is read from the host's preferences store under
/// "Prefs_GameData" on first use and kept on that host, so a record always belongs to the store it is
/// saved into.
/// </summary>
public static class Common
{
    /// <summary>Where unreadable progress text is kept, so that the next save cannot destroy it.</summary>
    public const string DamagedGameDataKey = IGameRule.PrefsGameData + PreferencesStore.DamagedKeySuffix;

    /// <summary>The host's record, read on first use.</summary>
    sealed class Loaded
    {
        public GameData? Data;
    }

    public static GameData gameData
    {
        get
        {
            var host = EngineHost.Current;
            var loaded = host.Services.GetOrInstall(() => new Loaded());
            return loaded.Data ??= Load(host.Prefs, host.Log);
        }
        set => EngineHost.Current.Services.GetOrInstall(() => new Loaded()).Data = value;
    }

    /// <summary>
    /// Tells the store which key holds the progress record, before anything saves: a prefs.json whose
    /// record is damaged must not become the backup, even when another record saves first.
    /// </summary>
    public static void DeclareRecord(PreferencesStore store) =>
        store.DeclareRecord(IGameRule.PrefsGameData, text => JsonRecord.Read<GameData>(text).State);

    /// <summary>Writes the whole record as one JSON string and saves the store at once (inside <see cref="SaveTogether"/>, when it ends).</summary>
    public static void Save()
    {
        var data = gameData;
        var store = EngineHost.Current.Prefs;
        store.SetString(IGameRule.PrefsGameData, JsonRecord.Serialize(data));
        store.Save();
    }

    /// <summary>
    /// Runs one player action whose parts each save (the progress or any other record), and writes them as
    /// a single save at its end: a kill between two saves would keep half of the action on disk for good.
    /// </summary>
    public static void SaveTogether(Action change) => EngineHost.Current.Prefs.SaveTogether(change);

    /// <summary>
    /// The stored record, recovered by the store's one rule when it does not read back whole. Values a
    /// player cannot reach are kept as they stand but named in the log: they point at hand edits or damage.
    /// </summary>
    static GameData Load(PreferencesStore store, Logger log)
    {
        var data = store.LoadRecord(IGameRule.PrefsGameData, JsonRecord.Read<GameData>, () => new GameData());
        data.LoadSavedData();
        if (data.savedLevelIndex < 0) log.Warning($"The saved game data holds savedLevelIndex {data.savedLevelIndex}, below 0; it is used as it stands.");
        if (data.ownedStarQuantity < 0) log.Warning($"The saved game data holds ownedStarQuantity {data.ownedStarQuantity}, below 0; it is used as it stands.");
        foreach (var b in data.userBuildings)
            if (b.investedStarCount < 0) log.Warning($"The saved game data holds investedStarCount {b.investedStarCount} for building {b.buildingId}, below 0; it is used as it stands.");
        return data;
    }
}
