/*
 * Runs the automatic player against the town screen and the button that leads to it. One test lets
 * it spend its stars until the town controller is gone; the others load a small scene holding just
 * the town button and watch whether the bot leaves it. The fixture's callback sets the saved data
 * first, the scene is loaded and stepped next, and the bot is installed after that, so it meets a
 * screen that is already built.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Game.Tests.Town;
using Sorvelle;

namespace BlobMerge.Game.Tests.Flow;

public class TownVisitorTests
{
    [Fact]
    public void The_bot_invests_every_star_it_holds_through_the_buttons_and_goes_back()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 30);
        var bot = AutoPlayer.Install();
        // Stops as soon as the town controller is gone, or after 3600 steps, so a bot that never
        // leaves fails the next assertion instead of looping forever.
        for (var i = 0; i < 60 * 60 && t.Host.Scenes.FindObjectOfType<CartoonTownController>() is not null; i++) t.Step();

        Assert.Null(t.Host.Scenes.FindObjectOfType<CartoonTownController>());
        var data = Common.gameData;
        Assert.Equal(0, data.ownedStarQuantity);
        Assert.Equal(30, data.GetInvestedStarQuantityOfBuildings());
        // As many taps as stars: each tap invests exactly one.
        Assert.Equal(30, bot.town.investTaps);
        // 30 stars finish the three rank-1 buildings (20) and open rank 2 on the way.
        Assert.All(new[] { 1, 2, 3 }, id => Assert.Equal(MasterData.GetBuildingData(id)!.needStarQuantity, data.GetInvestedStarQuantityOfBuilding(id)));
        Assert.Equal(2, data.GetCurrentRank()!.rank);
    }

    [Fact]
    public void The_bot_presses_a_town_button_when_it_shows_its_badge_and_only_then()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 2);
        const string scene = "Tests/TownButtonScreen";
        t.Host.Scenes.Register(scene, BuildButtonScreen);
        t.Host.Scenes.LoadScene(scene);
        t.Step();
        AutoPlayer.Install();
        t.Seconds(2f);
        // Two stars finish nothing: no badge, no visit.
        Assert.Equal(scene, t.Host.Scenes.Active.Name);

        // With the two already held this makes 12 stars. The button is then told to refresh
        // itself, and the bot gets one second to react.
        Common.gameData.EarnStar(10);
        t.Host.Scenes.FindObjectOfType<MyTownButton>()!.UpdateIcon();
        t.Seconds(1f);
        Assert.Equal(MyTownSceneBuilder.Name, t.Host.Scenes.Active.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void A_finished_town_shows_no_badge_and_the_bot_never_goes_there(int held)
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = held;
            // Every building gets exactly the stars it needs, so nothing is left to invest in,
            // whatever number is held.
            foreach (var (id, building) in MasterData.buildings!)
                d.userBuildings.Add(new UserBuildingData { buildingId = id, investedStarCount = building.needStarQuantity });
            // Has to follow the additions, so that the load finds the finished buildings in the
            // list.
            d.LoadSavedData();
        });
        const string scene = "Tests/TownButtonScreen";
        t.Host.Scenes.Register(scene, BuildButtonScreen);
        t.Host.Scenes.LoadScene(scene);
        t.Step();
        var bot = AutoPlayer.Install();
        t.Seconds(3f);

        Assert.Equal(scene, t.Host.Scenes.Active.Name);
        Assert.False(t.Host.Scenes.FindObjectOfType<MyTownButton>()!.badgeShown);
        // Catches a visit that began and ended within the three seconds, which the scene name
        // above would miss.
        Assert.Equal(0, bot.town.visits);
    }

    /// <summary>
    /// Scene builder registered by the button tests. The button carries the game's own click
    /// handler, so a press by the bot takes the same route as a player's and can really change the
    /// scene.
    /// </summary>
    static void BuildButtonScreen()
    {
        var canvasGo = UiBuild.Canvas("Canvas", UiLayer.Screen);
        var view = UiBuild.Button("MyTownButton", canvasGo.RectTransform, new Vector2(160, 160), Color.White, IconArt.House);
        view.GameObject.RectTransform.AnchoredPosition = new Vector2(300, -600);
        view.Initialize(GameManager.OnClickedMyTownButton);
        var badge = UiBuild.Icon("Badge", view.GameObject.RectTransform, IconArt.Star, new Vector2(50, 50));
        var town = view.GameObject.AddComponent(new MyTownButton
        {
            _atScene = MyTownButton.AtScene.LevelSelectScene,
            _badge = badge,
            _houseSprite = IconArt.House,
        });
    }
}
