/*
 * Checks how building and skin tables become ranks and id maps, and how player progress is
 * measured against them. Most tests register a small table with UseBuildings, which also runs
 * MasterData.Initialize, and then read the maps or drive Common.gameData by earning and investing
 * stars. The others read the shipped tables or an edited copy of the content files. xUnit makes a
 * new instance for each test, so each starts with its own host.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Config;

public sealed class MasterDataTests : IDisposable
{
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both tables must be registered before Initialize, which reads them once: a second call only
    /// warns and keeps the maps. A null element stands for a missing building.
    /// </summary>
    void UseBuildings(params BuildingScriptObject?[] buildings)
    {
        _host.Host.Resources.Register(ABTest.defaultBuildingTableName, new BuildingTable { buildings = buildings });
        _host.Host.Resources.Register(MasterData.SkinTablePath, new SkinTable());
        MasterData.Initialize();
    }

    static BuildingScriptObject Building(int rank, int need) => new() { unlockByRank = rank, needStarQuantity = need, buildingName = $"r{rank}n{need}" };

    static (int rank, int need, int total)[] Ranks() =>
        MasterData.ranks!.Values.Select(r => (r.rank, r.needStarQuantity, r.needTotalStarQuantity)).ToArray();

    /// <summary>
    /// Each need is cut to nine tenths and rounded down: rank 1 gets 9 + 4 = 13, and rank 2 adds 18
    /// for a total of 31. The terminal rank 3 does not continue that sum; it takes the full needs
    /// plus one, 35 + 1 = 36.
    /// </summary>
    [Fact]
    public void Ranks_take_nine_tenths_of_each_need_per_rank_and_end_with_a_terminal_rank()
    {
        // Listed out of rank order: ranks still come out ascending, ids stay the array positions.
        UseBuildings(Building(2, 20), Building(1, 10), Building(1, 5));

        Assert.Equal([(1, 13, 13), (2, 18, 31), (3, 36, 36)], Ranks());
        Assert.Equal([1, 2, 3], MasterData.buildings!.Keys);
        Assert.Equal(2, MasterData.GetBuildingData(1)!.unlockByRank);
        Assert.Null(MasterData.GetBuildingData(4));
    }

    /// <summary>
    /// Rounding down lets a need of 1 give a rank total of 0, so that rank counts as reached with
    /// no star invested. The terminal rank stays at need + 1.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 11)]
    [InlineData(1, 0, 2)]
    [InlineData(30, 27, 31)] // 30 × 0.9 in single precision is exactly 27
    [InlineData(6, 5, 7)]
    public void A_single_building_gives_its_rank_and_the_terminal_one(int need, int rankTotal, int terminal)
    {
        UseBuildings(Building(1, need));
        Assert.Equal([(1, rankTotal, rankTotal), (2, terminal, terminal)], Ranks());
    }

    [Fact]
    public void A_missing_table_element_keeps_its_number()
    {
        // Saved progress refers to buildings by id. Closing the gap would turn building 3 into
        // building 2 and attach its stars to the wrong one.
        UseBuildings(Building(1, 4), null, Building(1, 6));

        Assert.Equal([1, 3], MasterData.buildings!.Keys);
        Assert.Null(MasterData.GetBuildingData(2));
        Assert.Equal(3, MasterData.GetBuildingData(3)!.buildingId);
    }

    [Fact]
    public void Initialize_twice_warns_once_and_keeps_the_maps()
    {
        UseBuildings(Building(1, 4));
        var ranks = MasterData.ranks;

        MasterData.Initialize();

        Assert.Same(ranks, MasterData.ranks);
        Assert.Single(_host.Messages, m => m.Type == LogType.Warning && m.Text == "Already initialized");
    }

    [Fact]
    public void Tables_belong_to_the_host_that_read_them()
    {
        UseBuildings(Building(1, 4));
        // The inner host sees no tables while it runs; once it is disposed, the outer host's
        // tables are visible again.
        using (var other = new TestHost(seed: 2))
        {
            Assert.Null(MasterData.ranks);
            Assert.Null(MasterData.buildings);
            Assert.Null(MasterData.skins);
        }
        Assert.Equal([1, 2], MasterData.ranks!.Keys);
    }

    [Fact]
    public void The_shipped_town_has_twenty_buildings_over_six_ranks()
    {
        MasterData.Initialize();

        Assert.Equal(20, MasterData.buildings!.Count);
        // The terminal 438 means full needs of 437, nine tenths of which is 393.3. The total of
        // 386 is 7.3 lower, more than six roundings could lose, so the rounding is done per
        // building and not per rank.
        Assert.Equal([(1, 17, 17), (2, 39, 56), (3, 66, 122), (4, 81, 203), (5, 87, 290), (6, 96, 386), (7, 438, 438)], Ranks());
        Assert.Equal("Cottage", MasterData.GetBuildingData(1)!.buildingName);
        Assert.Single(MasterData.skins!);
        Assert.Null(MasterData.GetSkinSprite(0));
        Assert.DoesNotContain(_host.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// The three needs give rank totals of 9, 27 and 54 and a terminal total of 61. Reaching a
    /// total exactly moves on to the next rank.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)] // a rank-1 total of 9 reached: rank 2
    [InlineData(26, 2)]
    [InlineData(27, 3)]
    [InlineData(500, 1)] // past the terminal rank: the lowest rank, as stored data can say anything
    public void The_current_rank_is_the_first_whose_total_is_not_reached(int invested, int expectedRank)
    {
        UseBuildings(Building(1, 10), Building(2, 20), Building(3, 30));
        var data = Common.gameData;
        data.userBuildings.Add(new UserBuildingData { buildingId = 1, investedStarCount = invested });
        data.userBuildings.Add(new UserBuildingData { buildingId = 99, investedStarCount = 1000 }); // not in the table: not counted
        // Called after rows are put straight into the list, before the totals are read. The sum is
        // not capped at a building's need: 500 on a need of 10 still counts as 500.
        data.LoadSavedData();

        Assert.Equal(invested, data.GetInvestedStarQuantityOfBuildings());
        Assert.Equal(expectedRank, data.GetCurrentRank()!.rank);
    }

    /// <summary>
    /// Ranks 1 and 3 exist, and the terminal rank is the highest plus one, 4. The gap is reported
    /// as an error, yet the lookup goes on: 9 stars reach rank 1's total and lead to rank 3, where
    /// adding one to the rank would look for a missing 2.
    /// </summary>
    [Fact]
    public void Rank_lookup_walks_the_keys_that_exist_when_the_table_has_gaps()
    {
        UseBuildings(Building(1, 10), Building(3, 20));
        var data = Common.gameData;

        Assert.Contains(_host.Messages, m => m.Type == LogType.Error && m.Text.Contains("without gaps"));
        Assert.Equal([1, 3, 4], MasterData.ranks!.Keys);
        Assert.Equal(1, data.GetCurrentRank()!.rank);
        data.userBuildings.Add(new UserBuildingData { buildingId = 1, investedStarCount = 9 });
        data.LoadSavedData();
        Assert.Equal(3, data.GetCurrentRank()!.rank);
        Assert.Equal([1, 2], data.EnumerateUnlockedBuildingIds());
    }

    [Fact]
    public void A_town_without_buildings_has_no_rank_and_nothing_to_invest_in()
    {
        // An empty table is an error in the log but no exception, and the questions about ranks
        // still have answers even with 50 stars in hand.
        UseBuildings();
        var data = Common.gameData;
        data.ownedStarQuantity = 50;

        Assert.Contains(_host.Messages, m => m.Type == LogType.Error && m.Text.Contains("no building"));
        Assert.Null(data.GetCurrentRank());
        Assert.Empty(data.EnumerateUnlockedBuildingIds());
        Assert.False(data.HasAnyInvestableBuildings());
        Assert.Equal(0, data.GetCurrentRankOfLeftInvestableStarQuantity());
    }

    [Fact]
    public void Unlocked_buildings_follow_the_rank_and_investing_is_possible_only_when_something_completes()
    {
        UseBuildings(Building(1, 10), Building(1, 5), Building(2, 20));
        var data = Common.gameData;

        Assert.Equal([1, 2], data.EnumerateUnlockedBuildingIds());
        Assert.Equal(13, data.GetCurrentRankOfLeftInvestableStarQuantity());
        Assert.False(data.HasAnyInvestableBuildings()); // no stars

        data.EarnStar(4);
        Assert.False(data.HasAnyInvestableBuildings()); // 4 stars finish nothing
        data.EarnStar(1);
        Assert.True(data.HasAnyInvestableBuildings()); // 5 stars complete building 2

        // Each call invests one star, so finishing building 2 takes five. With eight more in
        // building 1 the sum reaches 13 and rank 2 opens, although building 1 is still two stars
        // short.
        for (var i = 0; i < 5; i++) Assert.True(data.TryInvestStarToBuilding(2));
        data.EarnStar(8);
        for (var i = 0; i < 8; i++) Assert.True(data.TryInvestStarToBuilding(1));

        Assert.Equal(13, data.GetInvestedStarQuantityOfBuildings());
        Assert.Equal(2, data.GetCurrentRank()!.rank);
        Assert.Equal([1, 2, 3], data.EnumerateUnlockedBuildingIds());
        Assert.Equal(31 - 13, data.GetCurrentRankOfLeftInvestableStarQuantity());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(25)]
    public void A_finished_town_asks_for_nothing_whatever_the_stars_held(int held)
    {
        // Rank 1 total 13, rank 2 total 31, terminal rank 3 at 36: the sum of needs (35) stays one short of it.
        UseBuildings(Building(1, 10), Building(1, 5), Building(2, 20));
        var data = Common.gameData;
        // Earns what the three buildings take plus the stars to be held, so that the finished town
        // leaves exactly those over.
        data.EarnStar(35 + held);
        foreach (var (id, need) in new[] { (1, 10), (2, 5), (3, 20) })
            for (var i = 0; i < need; i++) Assert.True(data.TryInvestStarToBuilding(id));

        Assert.Equal(3, data.GetCurrentRank()!.rank);
        Assert.False(GameData.HasRankAfter(data.GetCurrentRank()!));
        Assert.True(data.IsMyTownFinished());
        Assert.Equal(held, data.ownedStarQuantity);
        Assert.False(data.HasAnyInvestableBuildings());
    }

    [Fact]
    public void In_the_terminal_rank_only_finishing_a_building_counts()
    {
        UseBuildings(Building(1, 10), Building(1, 5), Building(2, 20));
        var data = Common.gameData;
        // 10 + 5 + 19 = 34 is past rank 2's total of 31, so the terminal rank is current with one
        // star still missing. The amount left reads 36 - 34 = 2, one more than can be invested,
        // which is why the check looks at finishing a building instead.
        data.EarnStar(34);
        foreach (var (id, stars) in new[] { (1, 10), (2, 5), (3, 19) })
            for (var i = 0; i < stars; i++) Assert.True(data.TryInvestStarToBuilding(id));

        Assert.Equal(3, data.GetCurrentRank()!.rank);
        Assert.Equal(2, data.GetCurrentRankOfLeftInvestableStarQuantity());
        Assert.False(data.IsMyTownFinished());
        Assert.False(data.HasAnyInvestableBuildings());
        data.EarnStar(1);
        Assert.True(data.HasAnyInvestableBuildings()); // one star finishes the last building
    }

    [Fact]
    public void Table_files_are_checked_like_every_content_file_and_a_broken_entry_keeps_its_id()
    {
        // Entries 1 to 3 are each wrong in one way, entry 4 is null and entry 5 carries an id of
        // its own. The rejected ones still use up their numbers, so the tower gets id 6, from its
        // position and not from the 99 in the file.
        using var content = new ContentCopy();
        content.Write("Buildings/building_table_0.json", """
            {"buildings": [
              {"unlockByRank": 1, "needStarQuantity": 6, "buildingName": "Cottage"},
              {"unlockByRank": 1, "needStarQuantity": -3, "buildingName": "Debt"},
              {"unlockByRank": 1, "buildingName": "Half"},
              {"unlockByRank": 1, "needStarQuantity": 2, "buildingName": "Typo", "colour": "red"},
              null,
              {"unlockByRank": 2, "needStarQuantity": 4, "buildingName": "Tower", "buildingId": 99}
            ]}
            """);
        content.Write("Skins/skin_table_0.json", """{"skins": [{"skinName": "Jelly", "sprites": [3]}, {"skinName": "Glass"}], "extra": 1}""");
        // The class's host gives way to one reading the edited copy. It is disposed again when the
        // test ends, so a second Dispose has to be harmless.
        _host.Dispose();
        using var host = new TestHost(contentRoot: content.Root);

        MasterData.Initialize();

        Assert.Equal([1, 6], MasterData.buildings!.Keys);
        Assert.Equal(6, MasterData.GetBuildingData(6)!.buildingId);
        // The first skin is dropped for its numeric sprite, while an unknown field on the table
        // itself is reported without costing the second skin.
        Assert.Equal([2], MasterData.skins!.Keys);
        var errors = host.Messages.Where(m => m.Type == LogType.Error).Select(m => m.Text).ToList();
        Assert.Contains("Buildings/building_table_0.json: buildings[1].needStarQuantity must be ≥ 0", errors);
        Assert.Contains("Buildings/building_table_0.json: buildings[2].needStarQuantity is missing", errors);
        Assert.Contains("Buildings/building_table_0.json: buildings[3].colour is not a field of a building", errors);
        Assert.Contains("Buildings/building_table_0.json: buildings[3] is skipped", errors);
        Assert.Contains("Skins/skin_table_0.json: skins[0].sprites[0] must be a text (a content path)", errors);
        Assert.Contains("Skins/skin_table_0.json: extra is not a field of a skin table", errors);
        // The null entry, the tower with its surplus id and the valid cottage are accepted or
        // passed over without an error.
        Assert.DoesNotContain(errors, e => e.Contains("buildings[4]") || e.Contains("buildings[5]") || e.Contains("buildings[0]"));
    }
}
