using System.Text.Json.Serialization;

namespace Sorvelle;

/// <summary>
/// The player's progress: the next normal level, stars held and invested, retries per level and a few
/// one-time flags. Stored as JSON by <see cref="Common"/>; only the public fields above the optional
/// indexes are written. Counters saturate at the int limits instead of wrapping.
/// </summary>
public sealed class GameData
{
    public int savedLevelIndex;
    public bool canShowInterstitial;
    public int ownedStarQuantity;
    public bool isEnteredMyTown;
    public bool isClickedFocusAtMyTown;
    public List<UserBuildingData> userBuildings = new();
    public List<UserLevelData> userLevels = new();

    [JsonIgnore] public int? specifiedClearedLevelIndex;
    [JsonIgnore] public int? specifiedRewardedLevelIndex;
    /// <summary>A bonus level left from the pause panel: its advertisement was watched, so its bubble opens it once more without one.</summary>
    [JsonIgnore] public int? paidRewardedLevelIndex;

    readonly OrderedDictionary<int, UserBuildingData> _userBuildingDict = new();
    readonly OrderedDictionary<string, UserLevelData> _userLevelDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds the lookups from the stored lists; a later entry with the same key wins. Lists stored as
    /// null read as empty, and entries that are null (or levels without a name) are dropped, since
    /// nothing could find them.
    /// </summary>
    public void LoadSavedData()
    {
        userBuildings ??= new();
        userLevels ??= new();
        userBuildings.RemoveAll(b => b is null);
        userLevels.RemoveAll(l => l is null || l.levelName is null);
        _userBuildingDict.Clear();
        _userLevelDict.Clear();
        foreach (var b in userBuildings) _userBuildingDict[b.buildingId] = b;
        foreach (var l in userLevels) _userLevelDict[l.levelName] = l;
    }

    public void EarnStar(int quantity)
    {
        ownedStarQuantity = Saturating.Add(ownedStarQuantity, quantity);
        Common.Save();
    }

    public bool TryConsumeStar(int quantity)
    {
        if (ownedStarQuantity < quantity) return false;
        ownedStarQuantity = Saturating.Subtract(ownedStarQuantity, quantity);
        Common.Save();
        return true;
    }

    public int GetLevelIndex() => specifiedClearedLevelIndex ?? savedLevelIndex;

    /// <summary>Advances the next level; a replay of a cleared level only moves it when the replay was at or past it. Not saved here.</summary>
    public void OnLevelCleared()
    {
        if (specifiedClearedLevelIndex is { } replayed)
        {
            if (replayed >= savedLevelIndex) savedLevelIndex = Saturating.Add(replayed, 1);
            return;
        }
        savedLevelIndex = Saturating.Add(savedLevelIndex, 1);
    }

    /// <summary>Uses up the pass of a bonus level left unfinished; false when the level has none.</summary>
    public bool TakeRewardedLevelPass(int levelIndex)
    {
        if (paidRewardedLevelIndex != levelIndex) return false;
        paidRewardedLevelIndex = null;
        return true;
    }

    public void ClearAllSpecifiedLevelIndexes()
    {
        specifiedClearedLevelIndex = null;
        specifiedRewardedLevelIndex = null;
    }

    public void MarkFirstTimeClickedFocus()
    {
        if (isClickedFocusAtMyTown) return;
        isClickedFocusAtMyTown = true;
        Common.Save();
    }

    public void MarkFirstTimeEnterMyTown()
    {
        if (isEnteredMyTown) return;
        isEnteredMyTown = true;
        Common.Save();
    }

    public int GetInvestedStarQuantityOfBuilding(int buildingId) =>
        _userBuildingDict.TryGetValue(buildingId, out var b) ? b.investedStarCount : 0;

    public void MarkRetriedToLevel(string levelName)
    {
        if (_userLevelDict.TryGetValue(levelName, out var level))
        {
            level.retriedCount = Saturating.Add(level.retriedCount, 1);
        }
        else
        {
            _userLevelDict[levelName] = new UserLevelData { levelName = levelName, retriedCount = 1, failedCount = 0 };
            userLevels = _userLevelDict.Values.ToList();
        }
        Common.Save();
    }

    public int GetRetriedCountOfLevel(string levelName) =>
        _userLevelDict.TryGetValue(levelName, out var level) ? level.retriedCount : 0;

    /// <summary>
    /// True only when the stars held can finish something: reach the next rank, or complete an unlocked
    /// building. The terminal rank is never left, so in it only a building can be finished.
    /// </summary>
    public bool HasAnyInvestableBuildings()
    {
        if (GetCurrentRank() is not { } rank) return false;
        if (HasRankAfter(rank) && ownedStarQuantity >= GetCurrentRankOfLeftInvestableStarQuantity()) return true;
        foreach (var id in EnumerateUnlockedBuildingIds())
        {
            if (MasterData.GetBuildingData(id) is not { } building) continue;
            var left = Saturating.Subtract(building.needStarQuantity, GetInvestedStarQuantityOfBuilding(id));
            if (left > 0 && left <= ownedStarQuantity) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves one star into a building, the player's side and the building's in one save. Whether the
    /// building still needs it is the caller's question.
    /// </summary>
    public bool TryInvestStarToBuilding(int buildingId)
    {
        if (ownedStarQuantity < 1) return false;
        ownedStarQuantity = Saturating.Subtract(ownedStarQuantity, 1);
        var count = GetInvestedStarQuantityOfBuilding(buildingId);
        if (_userBuildingDict.TryGetValue(buildingId, out var entry))
        {
            entry.investedStarCount = Saturating.Add(count, 1);
        }
        else
        {
            _userBuildingDict[buildingId] = new UserBuildingData { buildingId = buildingId, investedStarCount = 1 };
            userBuildings = _userBuildingDict.Values.ToList();
        }
        Common.Save();
        return true;
    }

    /// <summary>Stars invested in the buildings of the master table (entries for other ids do not count), summed without overflow.</summary>
    public int GetInvestedStarQuantityOfBuildings()
    {
        if (MasterData.buildings is not { } buildings) return 0;
        long sum = 0;
        foreach (var id in buildings.Keys) sum += GetInvestedStarQuantityOfBuilding(id);
        return Saturating.Clamp(sum);
    }

    /// <summary>Stars still to invest before the next rank; 0 when the town has no ranks.</summary>
    public int GetCurrentRankOfLeftInvestableStarQuantity() => GetCurrentRank() is { } rank
        ? Saturating.Subtract(rank.needTotalStarQuantity, GetInvestedStarQuantityOfBuildings())
        : 0;

    /// <summary>
    /// The first rank, in ascending rank order, whose total is not yet reached; else the lowest rank.
    /// Ranks are walked by their keys, so a table with gaps still answers; with no ranks there is none.
    /// </summary>
    public RankData? GetCurrentRank()
    {
        if (MasterData.ranks is not { Count: > 0 } ranks) return null;
        var invested = GetInvestedStarQuantityOfBuildings();
        RankData? lowest = null;
        foreach (var rank in ranks.Values)
        {
            lowest ??= rank;
            if (rank.needTotalStarQuantity > invested) return rank;
        }
        return lowest;
    }

    /// <summary>Whether a rank follows this one; the terminal rank has none.</summary>
    public static bool HasRankAfter(RankData rank) =>
        MasterData.ranks is { } ranks && ranks.Keys.Any(k => k > rank.rank);

    /// <summary>Every building of the table holds its need: the town asks for no more stars.</summary>
    public bool IsMyTownFinished() =>
        MasterData.buildings is { Count: > 0 } buildings
        && buildings.Values.All(b => GetInvestedStarQuantityOfBuilding(b.buildingId) >= b.needStarQuantity);

    /// <summary>Ids of the buildings whose rank is reached, in table order; the rank is computed when enumeration begins.</summary>
    public IEnumerable<int> EnumerateUnlockedBuildingIds()
    {
        if (GetCurrentRank() is not { } rank || MasterData.buildings is not { } buildings) yield break;
        foreach (var building in buildings.Values)
            if (building.unlockByRank <= rank.rank)
                yield return building.buildingId;
    }

    public bool GetIsMyTownReleased()
    {
        var release = ABTest.defaultMyTownReleaseLevel;
        return release >= 0 && savedLevelIndex >= release;
    }
}
