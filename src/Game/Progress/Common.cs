using System.Text.Json;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Holder of the player's progress. The record is read from the preferences store under
/// "Prefs_GameData" on first use, and again whenever a new engine host (a new store) is running, so a
/// record always belongs to the store it is saved into.
/// </summary>
public static class Common
{
    /// <summary>Where unreadable progress text is kept, so that the next save cannot destroy it.</summary>
    public const string DamagedGameDataKey = IGameRule.PrefsGameData + ".damaged";

    static GameData? _gameData;
    static PreferencesStore? _store;

    public static GameData gameData
    {
        get
        {
            var store = EngineHost.Current.Prefs;
            if (_gameData is null || !ReferenceEquals(_store, store))
            {
                _gameData = Load(store, EngineHost.Current.Log);
                _store = store;
            }
            return _gameData;
        }
        set
        {
            _gameData = value;
            _store = EngineHost.Current.Prefs;
        }
    }

    /// <summary>Writes the whole record as one JSON string and saves the store at once.</summary>
    public static void Save()
    {
        var data = gameData;
        _store!.SetString(IGameRule.PrefsGameData, JsonRecord.Serialize(data));
        _store.Save();
    }

    static GameData Load(PreferencesStore store, Logger log)
    {
        var text = store.GetString(IGameRule.PrefsGameData);
        var data = new GameData();
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                data = JsonRecord.Deserialize<GameData>(text);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // Keep the text before anything can overwrite it: a later fix or a support request may recover it.
                store.SetString(DamagedGameDataKey, text);
                store.Save();
                log.Error($"The saved game data under \"{IGameRule.PrefsGameData}\" cannot be read ({e.Message}). " +
                          $"Starting with a fresh record; the unreadable text is kept under \"{DamagedGameDataKey}\".");
                data = new GameData();
            }
        }
        data.LoadSavedData();
        return data;
    }
}
