/*
 * Loads the skin and building tables once per host, then derives from the buildings how many stars
 * each rank takes. Initialize must run before the lookups give data; until then, or with no
 * running host, they return null. It installs one Tables object in the host's services and fills
 * it in place, buildings before ranks, because BuildRanks reads the finished building map. Missing
 * tables and odd rank numbers are logged, and loading carries on with what there is.
 */
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The town's fixed design data: buildings and skins from their tables, and the ranks computed from the
/// buildings, read from the host's content. Absent on a host until <see cref="Initialize"/>; read-only
/// after it. Maps are ordered by key, which is the order every walk over them relies on.
/// </summary>
public static class MasterData
{
    public const string SkinTablePath = "Skins/skin_table_0";

    /// <summary>One host's tables.</summary>
    sealed class Tables
    {
        public readonly SortedDictionary<int, RankData> Ranks = new();
        public readonly SortedDictionary<int, BuildingScriptObject> Buildings = new();
        public readonly SortedDictionary<int, SkinScriptObject> Skins = new();
    }

    static Tables? Loaded => EngineHost.Running?.Services.Find<Tables>();

    public static IReadOnlyDictionary<int, RankData>? ranks => Loaded?.Ranks;
    public static IReadOnlyDictionary<int, BuildingScriptObject>? buildings => Loaded?.Buildings;
    public static IReadOnlyDictionary<int, SkinScriptObject>? skins => Loaded?.Skins;

    public static void Initialize()
    {
        var host = EngineHost.Current;
        var log = host.Log;
        if (host.Services.Find<Tables>() is not null)
        {
            log.Warning("Already initialized");
            return;
        }
        // Installed before it is filled, so a load that finds no tables still counts as
        // initialized and a second call will not retry it.
        var tables = host.Services.Install(new Tables());

        var skinTable = SkinTable.Load(SkinTablePath);
        if (skinTable is null) log.Error($"Master data: the skin table \"{SkinTablePath}\" is missing or unreadable; there are no skins.");
        var skinList = skinTable?.skins ?? [];
        for (var i = 0; i < skinList.Length; i++)
        {
            // A null entry is skipped but keeps its number: entries A, null, C get ids 1 and 3.
            if (skinList[i] is not { } skin) continue;
            skin.skinId = i + 1;
            tables.Skins.Add(i + 1, skin);
        }

        var buildingPath = ABTest.defaultBuildingTableName;
        var buildingTable = BuildingTable.Load(buildingPath);
        if (buildingTable is null) log.Error($"Master data: the building table \"{buildingPath}\" is missing or unreadable; the town has no buildings.");
        var buildingList = buildingTable?.buildings ?? [];
        for (var i = 0; i < buildingList.Length; i++)
        {
            if (buildingList[i] is not { } building) continue;
            building.buildingId = i + 1;
            tables.Buildings.Add(i + 1, building);
        }

        BuildRanks(tables.Buildings.Values, tables.Ranks, buildingPath, log);
    }

    /// <summary>
    /// Groups buildings by unlockByRank and adds one closing rank. With needs 10 and 5 at rank 1
    /// and 20 at rank 2, rank 1 gets 9 + 4 = 13 (total 13), rank 2 gets 18 (total 31), and closing
    /// rank 3 gets 35 + 1 = 36.
    /// </summary>
    static void BuildRanks(IEnumerable<BuildingScriptObject> buildingsInIdOrder, SortedDictionary<int, RankData> ranks, string file, Logger log)
    {
        // OrderBy is stable: buildings of one rank keep their id order.
        var sorted = buildingsInIdOrder.OrderBy(b => b.unlockByRank).ToList();
        if (sorted.Count == 0)
        {
            log.Error($"Master data: \"{file}\" holds no building, so the town has no ranks.");
            return;
        }

        // Summed as long so that large needs cannot overflow before the clamp to int.
        long total = 0;
        long allNeeds = 0;
        for (var start = 0; start < sorted.Count;)
        {
            var rank = sorted[start].unlockByRank;
            long contribution = 0;
            var end = start;
            for (; end < sorted.Count && sorted[end].unlockByRank == rank; end++)
            {
                // Rounded down per building, not per rank: two needs of 5 give 4 + 4 = 8, not 9.
                contribution += (int)MathF.Floor(sorted[end].needStarQuantity * 0.9f);
                allNeeds += sorted[end].needStarQuantity;
            }
            total += contribution;
            ranks.Add(rank, new RankData(rank, Saturating.Clamp(contribution), Saturating.Clamp(total)));
            start = end;
        }
        var terminal = Saturating.Clamp(allNeeds + 1);
        var last = sorted[^1].unlockByRank;
        // TryAdd leaves an existing rank alone if the key is already taken, where Add would throw.
        ranks.TryAdd(Saturating.Add(last, 1), new RankData(Saturating.Add(last, 1), terminal, terminal));

        var keys = ranks.Keys.ToList();
        // The keys include the closing rank and come out ascending; a gap is only reported, and
        // the ranks stay usable.
        if (keys[0] != 1 || keys.Zip(keys.Skip(1)).Any(p => p.Second != p.First + 1))
            log.Error($"Master data: the unlockByRank values of \"{file}\" should run 1, 2, … without gaps; " +
                      $"found the ranks {string.Join(", ", keys)}. Ranks are used in ascending order as they stand.");
    }

    public static BuildingScriptObject? GetBuildingData(int buildingId) =>
        Loaded is { } tables && tables.Buildings.TryGetValue(buildingId, out var b) ? b : null;

    /// <summary>Always none: bubbles are drawn with the blob material, which shows no skin image.</summary>
    public static Sprite? GetSkinSprite(int index) => null;
}
