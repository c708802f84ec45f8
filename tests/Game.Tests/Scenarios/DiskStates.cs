using System.Text.Json;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>
/// The progress as prefs.json holds it after each save: every entry is a state a kill at that moment
/// would leave for the next start to load.
/// </summary>
public sealed class DiskStates : IDisposable
{
    public readonly record struct State(int LevelIndex, int Owned, int Invested, bool EnteredTown)
    {
        public int Stars => Owned + Invested;

        /// <summary>Stars beyond those the cleared levels earned; a clear keeps it, a kill between two saves lowers it.</summary>
        public int Credit => Stars - ABTest.defaultStartQuantityPerLevel * LevelIndex;
    }

    readonly PreferencesStore _store;

    public DiskStates(PreferencesStore store)
    {
        _store = store;
        _store.Saved += Read;
    }

    public List<State> States { get; } = new();

    void Read()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(_store.FilePath));
        if (!file.RootElement.TryGetProperty(IGameRule.PrefsGameData, out var record)) return;
        var data = JsonRecord.Deserialize<GameData>(record.GetString()!);
        States.Add(new State(data.savedLevelIndex, data.ownedStarQuantity, data.userBuildings.Sum(b => b.investedStarCount), data.isEnteredMyTown));
    }

    public void Dispose() => _store.Saved -= Read;
}
