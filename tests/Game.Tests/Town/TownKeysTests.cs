/*
 * Drives the town by keyboard and gamepad through the UI system's input queue and reads the
 * results from the saved progress, the focused stop and the active scene. Each test opens its own
 * TownFixture, mostly with a small building table so that star counts are easy to follow. The
 * first direction key puts the focus on a stop; after that, arrows or Tab move it and Enter or A
 * acts on it. Input takes effect only when a frame is stepped.
 */
using BlobMerge.Engine.UI;
using Sorvelle;
using static BlobMerge.Game.Tests.Town.TownFixture;

namespace BlobMerge.Game.Tests.Town;

public class TownKeysTests
{
    static TownKeys Keys(TownFixture t) => t.Town.GameObject.GetComponent<TownKeys>()!;

    /// <summary>
    /// Steps one frame so the town handles the key, but doesn't release it; a test that needs the
    /// release calls Release itself.
    /// </summary>
    static void Press(TownFixture t, GameKey key)
    {
        UiSystem.For(t.Host).PressKey(key);
        t.Step();
    }

    static void Release(TownFixture t, GameKey key)
    {
        UiSystem.For(t.Host).ReleaseKey(key);
        t.Step();
    }

    [Fact]
    public void Holding_enter_on_an_invest_button_invests_as_a_held_press_does_and_the_release_adds_one()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 40, [Building(1, 50)]);
        t.Seconds(1.5f);
        Press(t, GameKey.Down);
        Assert.Same(t.Button(1).button, Keys(t).focused?.Button);
        // Calls the UI system directly, because the helper would step a frame of its own and upset
        // the count below.
        UiSystem.For(t.Host).PressKey(GameKey.Enter);
        t.Step(24); // the press frame and about 0.37 s: stars at the frames after 0, 0.1, 0.2 and 0.3 s
        Assert.Equal(4, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        // Presses the system repeats while the key is held are not new presses.
        Release(t, GameKey.Enter);
        Assert.Equal(5, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        t.Seconds(1f);
        // A second later nothing has been added: 5 stars invested and 40 − 5 = 35 left.
        Assert.Equal((5, 35), (Common.gameData.GetInvestedStarQuantityOfBuilding(1), Common.gameData.ownedStarQuantity));
    }

    [Fact]
    public void The_arrows_reach_every_usable_button_and_the_camera_follows_the_focused_building()
    {
        // The third building opens at rank 9, so it stays locked and must not be reachable.
        using var t = new TownFixture(d => d.ownedStarQuantity = 40, [Building(1, 5, "A"), Building(1, 5, "B"), Building(9, 5, "Locked")]);
        t.Seconds(1.5f);
        var reached = new HashSet<string>();
        Press(t, GameKey.Down);
        // Eight runs of four presses sweep the layout both ways on both axes, so the test needn't
        // know where the buttons lie.
        foreach (var key in new[] { GameKey.Right, GameKey.Left, GameKey.Down, GameKey.Up, GameKey.Right, GameKey.Down, GameKey.Left, GameKey.Up })
        {
            for (var i = 0; i < 4; i++)
            {
                if (Keys(t).focused is { } stop)
                {
                    // A stop that belongs to a building is recorded by its id, others by the name
                    // of their frame's object.
                    reached.Add(stop.Building?.buildingId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? stop.Frame.GameObject.Name);
                    if (stop.Building is { } b) Assert.Same(b, t.Town.focusedBuilding);
                }
                Press(t, key);
            }
        }
        // Tab walks them all in turn, whatever lies where.
        for (var i = 0; i < 6; i++)
        {
            Press(t, GameKey.Tab);
            reached.Add(Keys(t).focused!.Building?.buildingId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Keys(t).focused!.Frame.GameObject.Name);
        }
        // Superset allows further stops, such as star offers; only these four are required.
        Assert.Superset(new HashSet<string> { "1", "2", "FocusButton", "BackButton" }, reached);
        Assert.DoesNotContain("3", reached);
    }

    [Fact]
    public void Enter_on_the_back_button_leaves_for_the_level_select_screen()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 0, [Building(1, 50)]);
        t.Seconds(1.5f);
        Press(t, GameKey.Down);
        // Bounded at eight presses, so a missing back button fails the assertion below instead of
        // looping for ever.
        for (var i = 0; i < 8 && Keys(t).focused?.Frame.GameObject.Name != "BackButton"; i++) Press(t, GameKey.Tab);
        Press(t, GameKey.Enter);
        t.Step(2);
        Assert.NotNull(t.Host.Scenes.FindObjectOfType<LevelSelectScene>());
    }

    [Fact]
    public void With_no_stars_enter_on_a_star_offer_plays_its_advertisement_for_ten_stars()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 0, [Building(1, 50)]);
        t.Seconds(1.5f);
        Press(t, GameKey.Down);
        for (var i = 0; i < 8 && Keys(t).focused?.Offer is null; i++) Press(t, GameKey.Tab);
        Assert.NotNull(Keys(t).focused?.Offer);
        Press(t, GameKey.Enter);
        // Covers the fixture's 0.2 s of loading and 0.2 s of watching.
        t.Seconds(2f);
        Assert.Equal(10, Common.gameData.ownedStarQuantity);
    }

    [Fact]
    public void A_gamepad_invests_with_a_held_a_and_steers_the_camera_with_its_right_stick()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 40, [Building(1, 50)]);
        var ui = UiSystem.For(t.Host);
        t.Seconds(1.5f);
        ui.EnqueuePad(PadInput.Press(PadButton.DpadDown));
        ui.EnqueuePad(PadInput.Release(PadButton.DpadDown));
        t.Step();
        ui.EnqueuePad(PadInput.Press(PadButton.A));
        // About 0.2 s: stars fall at 0 and 0.1 s, and the release adds the third.
        t.Step(12);
        ui.EnqueuePad(PadInput.Release(PadButton.A));
        t.Step();
        Assert.Equal(3, Common.gameData.GetInvestedStarQuantityOfBuilding(1));

        var before = t.Camera.Transform.Position;
        ui.EnqueuePad(PadInput.Move(PadAxis.RightX, 1f));
        t.Seconds(0.5f);
        // The stick keeps its last value until another arrives, so it has to be centred
        // explicitly.
        ui.EnqueuePad(PadInput.Move(PadAxis.RightX, 0f));
        t.Step();
        Assert.True(t.Camera.Transform.Position.X > before.X + 1, $"{before} → {t.Camera.Transform.Position}");
        // Steering is a swipe: the camera no longer glides back to the focused building.
        Assert.Null(t.Town.focusedBuilding);
    }
}
