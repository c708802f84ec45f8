using BlobMerge.Game.Tests.Town;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>
/// A kill can land after any save. So every state a player action leaves on disk must hold all of the
/// action or none of it: stars held plus invested never fall, and no cleared level is on disk without its stars.
/// </summary>
public class KillBetweenSavesTests
{
    [Fact]
    public void A_cleared_level_and_its_stars_reach_the_disk_in_the_same_save()
    {
        using var g = new GameFixture(prepare: d => d.ownedStarQuantity = 0);
        g.WaitUntilPlayable();
        using var disk = new DiskStates(g.Host.Prefs);

        g.Tap(g.ValidBalls.First());
        g.StepUntil(() => g.Manager.state == IGameRule.State.Complete, 5f, "the completion");
        g.Step();

        var cleared = Assert.Single(disk.States);
        Assert.Equal((1, 3), (cleared.LevelIndex, cleared.Stars));
        // The stars are saved at once, but the header still counts them up after the complete view shows.
        var counter = ((GameHeader)g.Manager.vc.gameHeader)._getStarDisplay._amountText;
        Assert.Equal("0", counter.Content);
        g.Seconds(1.5f);
        Assert.Equal("0", counter.Content);
        g.StepUntil(() => counter.Content == "3", 4f, "the header's count");
    }

    [Fact]
    public void Investing_stars_never_leaves_the_disk_with_fewer_stars_than_before()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 4);
        t.Seconds(1.5f);
        using var disk = new DiskStates(t.Host.Prefs);

        // The first tap also marks the first visit: flag and star in the same save.
        for (var i = 0; i < 3; i++)
        {
            t.Tap(t.Button(1).button);
            t.Seconds(0.2f);
        }

        Assert.Equal(3, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        Assert.Equal(3, disk.States.Count);
        Assert.All(disk.States, s => Assert.Equal(4, s.Stars));
        Assert.All(disk.States, s => Assert.True(s.EnteredTown));
        Assert.Equal([1, 2, 3], disk.States.Select(s => s.Invested));
    }

    [Fact]
    public void A_star_invested_outside_the_town_is_one_save_as_well()
    {
        using var host = new BlobMerge.Testing.TestHost();
        var data = Common.gameData;
        data.EarnStar(2);
        using var disk = new DiskStates(host.Host.Prefs);

        Assert.True(data.TryInvestStarToBuilding(7));
        Assert.True(data.TryInvestStarToBuilding(7));
        Assert.False(data.TryInvestStarToBuilding(7));

        Assert.Equal([(1, 1), (0, 2)], disk.States.Select(s => (s.Owned, s.Invested)));
    }
}
