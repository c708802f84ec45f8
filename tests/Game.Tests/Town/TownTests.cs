/*
 * Plays the town scene from opening to completion and checks investing, ranks, celebrations,
 * scaffolds, advertisements and the camera. Each test opens its own TownFixture, whose callback
 * sets stars and, through Give, earlier investments before the scene loads. Tests then act either
 * by pointer, through the fixture's Tap, Press and Release or Drag here, or by calling the
 * controller's click handlers directly. Effects show only after frames are stepped, so the number
 * of frames or seconds between an action and its assertion is part of each test. Expected totals
 * follow from the building table in use, which some tests replace with a short one.
 */
using System.Numerics;
using System.Text.Json;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;
using static BlobMerge.Game.Tests.Town.TownFixture;

namespace BlobMerge.Game.Tests.Town;

public class TownTests
{
    /// <summary>
    /// Must run in the fixture's callback, before the scene loads, so the town opens with these
    /// stars already invested. It spends nothing from ownedStarQuantity.
    /// </summary>
    static void Give(GameData data, int buildingId, int stars)
    {
        data.userBuildings.Add(new UserBuildingData { buildingId = buildingId, investedStarCount = stars });
        data.LoadSavedData();
    }

    [Fact]
    public void A_first_visit_focuses_the_first_building_shows_locks_and_reports_rank_one_once()
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 12;
            Give(d, 99, 1000); // a building the table no longer has: ignored
        });
        t.Seconds(2f);

        Assert.Same(t.Group(1), t.Town.focusedBuilding);
        // After two seconds the glide has ended, with the camera on the building's own position.
        Assert.True(Vector3.Distance(t.Group(1).buildingTransform.Position, t.Camera.Transform.Position) < 0.05f);
        // The whole list is compared, so a second report in the two seconds would fail here.
        Assert.Equal(["OnRankUp: 1"], t.Lines("OnRankUp"));
        Assert.Equal("1", t.Town._rankGauage._text.Content);
        Assert.Equal(1f, t.Town._rankGauage._gauage.value);
        Assert.Equal("12", t.Town._startQuantity.Content);

        var cottage = t.Button(1);
        Assert.Equal(("0/6", "Cottage"), (cottage._gaugeText.Content, cottage._buildingNameLabel.Content));
        Assert.True(cottage._investableRoot.ActiveSelf);
        Assert.False(cottage._lockedRoot.ActiveSelf);
        Assert.True(cottage._circleFinger.hintShown); // 12 stars can finish the cottage, and nothing was invested yet
        // With 0 of 6 stars the building still stands at a tenth of its height, not at zero.
        Assert.Equal(0.1f, t.Group(1).buildingTransform.LocalScale.Y, 3);

        var library = t.Button(6);
        Assert.Equal("RANK2", library._lockedText.Content);
        Assert.True(library._lockedRoot.ActiveSelf);
        Assert.False(library._investableRoot.ActiveSelf);
        // A locked lot hides its building and shows the locked plot instead.
        Assert.False(t.Group(6).buildingTransform.GameObject.ActiveSelf);
        Assert.True(t.Group(6)._lockedPlot!.ActiveSelf);
        Assert.False(t.Group(6)._cloudObject!.ActiveSelf);
        // One group for each building in the table; the unknown id 99 adds none.
        Assert.Equal(20, t.Town.groups.Count);
        Assert.DoesNotContain(t.Test.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_tap_invests_one_star_that_is_on_disk_before_the_next_frame()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 3);
        t.Seconds(1.5f);
        t.Tap(t.Button(1).button);
        // A single frame, because the point is that the save doesn't wait for the star's flight or
        // any animation.
        t.Step();

        Assert.Equal(1, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        Assert.Equal(2, Common.gameData.ownedStarQuantity);
        Assert.True(Common.gameData.isEnteredMyTown);
        Assert.False(t.Button(1)._circleFinger.hintShown);
        Assert.Contains(t.Town._starsRoot.Children, s => s.GameObject.ActiveSelf);

        // What a kill at this moment would leave behind: the file as it stands.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.Test.DataFolder, PreferencesStore.FileName)));
        // The game record is stored as a JSON string inside the preferences JSON, so it has to be
        // parsed a second time.
        var record = JsonDocument.Parse(prefs.RootElement.GetProperty(IGameRule.PrefsGameData).GetString()!).RootElement;
        Assert.Equal(2, record.GetProperty("ownedStarQuantity").GetInt32());
        // Single also shows that the tap made one record for the building and not several.
        var entry = Assert.Single(record.GetProperty("userBuildings").EnumerateArray());
        Assert.Equal((1, 1), (entry.GetProperty("buildingId").GetInt32(), entry.GetProperty("investedStarCount").GetInt32()));

        t.Seconds(1f);
        Assert.Equal("1/6", t.Button(1)._gaugeText.Content);
        Assert.Equal("2", t.Town._startQuantity.Content);
        // By now the flying star has landed and been switched off again.
        Assert.DoesNotContain(t.Town._starsRoot.Children, s => s.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fifth_star_of_ten_swells_the_building_to_six_tenths_then_settles_at_half()
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 3;
            Give(d, 1, 4);
        }, [Building(1, 10)]);
        t.Seconds(1.5f);
        var building = t.Group(1).buildingTransform;
        // Height follows the share invested: 4 of 10 stars give 0.4.
        Assert.Equal(0.4f, building.LocalScale.Y, 3);
        t.Tap(t.Button(1).button);
        // Seven frames, about a tenth of a second, reach the neighbourhood of the swell's peak.
        t.Step(7);
        // Compared to one decimal, as the frame may not fall exactly on the peak.
        Assert.Equal(0.6f, building.LocalScale.Y, 1);
        t.Seconds(0.5f);
        Assert.Equal(0.5f, building.LocalScale.Y, 3);
        // Half built, so the rewards stay scaled to nothing and the animators stay off until
        // completion.
        Assert.All(t.Group(1)._rewardObjects, r => Assert.Equal(Vector3.Zero, r.LocalScale));
        Assert.All(t.Group(1)._animators, a => Assert.False(a.Enabled));
    }

    [Fact]
    public void Holding_invests_every_tenth_of_a_second_plus_one_on_release_and_stops_then()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 40, [Building(1, 50)]);
        t.Seconds(1.5f);
        var button = t.Button(1).button;
        t.Press(button);
        t.Step(23); // about 0.37 s: stars at the frames after 0, 0.1, 0.2 and 0.3 s
        Assert.Equal(4, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        t.Release(button);
        t.Step();
        Assert.Equal(5, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        // A further second would bring about ten more stars if the hold had outlived the release.
        t.Seconds(1f);
        Assert.Equal(5, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        Assert.Equal(35, Common.gameData.ownedStarQuantity);
    }

    [Fact]
    public void With_no_stars_holding_spends_nothing_and_the_offers_pay_ten_stars()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 0, [Building(1, 50)]);
        t.Seconds(1.5f);
        var invest = t.Button(1);
        Assert.True(invest._rewardedButton.GameObject.ActiveSelf);
        t.Press(invest.button);
        // Long enough for several of the hold's tenths of a second, and for the extra star on
        // release, none of which may take the balance below zero.
        t.Seconds(0.5f);
        t.Release(invest.button);
        t.Step();
        Assert.Equal((0, 0), (Common.gameData.ownedStarQuantity, Common.gameData.GetInvestedStarQuantityOfBuilding(1)));

        t.Tap(invest._rewardedButton._rewardedButton!);
        t.Seconds(0.1f);
        Assert.Equal(0, Common.gameData.ownedStarQuantity); // loading, then watching
        // Loading and watching take 0.2 s each, so the reward has been paid well before this
        // second ends.
        t.Seconds(1f);
        Assert.Equal(10, Common.gameData.ownedStarQuantity);
        // With stars in hand the card no longer needs its offer; the town's own offer stays and is
        // tapped next.
        Assert.False(invest._rewardedButton.GameObject.ActiveSelf);
        Assert.Equal("10", t.Town._startQuantity.Content);

        t.Tap(t.Town._rewardedButton._rewardedButton!);
        t.Seconds(1f);
        Assert.Equal(20, Common.gameData.ownedStarQuantity);
        Assert.Equal("20", t.Town._startQuantity.Content);
    }

    [Fact]
    public void Leaving_the_town_during_an_advertisement_pays_nothing_later()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 0, [Building(1, 50)]);
        // Loading still takes 0.2 s, so the advertisement runs from about 0.2 to 1.2 s after the
        // tap, and leaving at 0.4 s falls in the middle of it.
        t.Ads.WatchSeconds = 1f;
        t.Seconds(0.5f);
        t.Tap(t.Town._rewardedButton._rewardedButton!);
        t.Seconds(0.4f);
        t.Town.OnClickBack();
        // Runs past the moment the advertisement would have ended, with the town already gone.
        t.Seconds(2f);
        Assert.Equal(0, Common.gameData.ownedStarQuantity);
        // A callback that reached for the destroyed town would show up here.
        Assert.DoesNotContain(t.Test.Exceptions, _ => true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_completion_confetti_scatters_unless_motion_is_reduced(bool reducedMotion)
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 20;
            // Set in both cases, so the result doesn't hang on what an earlier test left in the
            // setting.
            AccessibilitySettings.SetReducedMotion(reducedMotion);
        }, [Building(1, 5), Building(1, 20)]);
        t.Seconds(1.5f);
        t.Press(t.Button(1).button);
        // Stars fall at 0, 0.1, 0.2, 0.3 and 0.4 s, so the five that the building needs are in
        // before the hold's 0.6 s are over.
        t.Seconds(0.6f);
        Assert.Equal(5, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        t.Seconds(0.5f);

        var particles = t.Town._completeParticles.SelectMany(p => p.Particles).ToList();
        if (reducedMotion)
        {
            Assert.Empty(particles);
            return;
        }
        Assert.True(particles.Count > 50, $"{particles.Count} confetti particles");
        // The first emitter's position serves as the centre for the particles of all emitters.
        var centre = t.Town._completeParticles[0].Transform.Position;
        var distances = particles.Select(p => Vector3.Distance(p.Position, centre)).ToList();
        var mean = distances.Average();
        // Standard deviation of the distances. Flakes that all flew at one speed would lie on a
        // ring, with a deviation near zero; at a mean of 4 units this must exceed 1.
        var deviation = MathF.Sqrt(distances.Average(d => (d - mean) * (d - mean)));
        Assert.True(deviation > 0.25f * mean, $"confetti at {mean:0.00} ± {deviation:0.00} from the centre: a ring");
        // Some repeats are tolerated, but more than half of the spins must differ.
        Assert.True(particles.Select(p => p.Spin).Distinct().Count() > particles.Count / 2, "the flakes do not tumble each their own way");
    }

    [Fact]
    public void A_building_takes_exactly_its_need_and_its_completion_is_celebrated_once()
    {
        // The second building keeps the town unfinished, so this is a building's completion and
        // not the town's.
        using var t = new TownFixture(d => d.ownedStarQuantity = 20, [Building(1, 5), Building(1, 20)]);
        t.Seconds(1.5f);
        var group = t.Group(1);
        t.Press(t.Button(1).button);
        t.Seconds(0.6f); // past the fifth star: the button is removed when the animation ends
        Assert.Equal(5, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        // Exactly 5 of the 20 stars are spent although the pointer is still down.
        Assert.Equal(15, Common.gameData.ownedStarQuantity);
        // The finished building keeps the focus while it is celebrated, and the camera's size is
        // the one used for that.
        Assert.Same(group, t.Town.focusedBuilding);
        Assert.Equal(20f, t.Camera.OrthographicSize);
        Assert.Contains(t.Town._completeParticles, p => p.IsPlaying);
        t.Seconds(1.5f);
        // The press was never released, so this also shows that a hold can't overfill the
        // building.
        Assert.Equal(5, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        Assert.False(group.hasInvestButton);
        // Comparing the full list catches a completion reported twice as well as one not reported.
        Assert.Equal(["OnInvestedBuilding: 1"], t.Lines("OnInvestedBuilding"));
        Assert.Equal(1f, group.buildingTransform.LocalScale.Y, 3);
        Assert.All(group._rewardObjects, r => Assert.Equal(Vector3.One, r.LocalScale));
        Assert.All(group._animators, a => Assert.True(a.Enabled));
    }

    [Fact]
    public void Locked_and_finished_buildings_take_no_stars_whatever_reaches_them()
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 30;
            // Six stars are the cottage's whole need, so building 1 starts out finished.
            Give(d, 1, 6);
        });
        t.Seconds(1f);
        t.Tap(t.Button(6)._lockedRoot.GetComponent<Image>()!);
        t.Step(2);
        // Calls the handler directly, past the buttons, so the controller itself has to refuse
        // both ids.
        t.Town.OnClickedInvestButton(6);
        t.Town.OnClickedInvestButton(1);
        t.Step();
        Assert.Equal(0, Common.gameData.GetInvestedStarQuantityOfBuilding(6));
        Assert.Equal(6, Common.gameData.GetInvestedStarQuantityOfBuilding(1));
        Assert.Equal(30, Common.gameData.ownedStarQuantity);
    }

    [Fact]
    public void The_rank_follows_the_total_so_the_next_rank_opens_before_every_building_is_done()
    {
        // Rank 1 needs floor(0.9 × 10) twice: 18 stars anywhere.
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 5;
            Give(d, 1, 10);
            // 10 + 7 = 17 stars, one short of the 18 that end rank 1.
            Give(d, 2, 7);
        }, [Building(1, 10), Building(1, 10), Building(2, 5)]);
        t.Seconds(1.5f);
        Assert.True(t.Button(3)._lockedRoot.ActiveSelf);
        // The eighth star in building 2 brings the total to 18.
        t.Town.OnClickedInvestButton(2);
        t.Step();

        Assert.Equal(["OnRankUp: 1", "OnRankUp: 2"], t.Lines("OnRankUp"));
        Assert.Equal("2", t.Town._rankGauage._text.Content);
        Assert.True(t.Group(3).unlocked);
        Assert.True(t.Button(3)._investableRoot.ActiveSelf);
        Assert.Equal("0/5", t.Button(3)._gaugeText.Content);
        // Building 2 holds 8 of its 10 stars, so the rank opened without it being finished.
        Assert.False(t.Group(2).isInvested);
    }

    /// <summary>
    /// Names of the clips being played at this moment; a sound that has ended may no longer be
    /// listed, so ask soon after the event.
    /// </summary>
    static IEnumerable<string> Sounding(TownFixture t) => AudioSystem.For(t.Host).Voices.Select(v => v.Clip.Name);

    [Fact]
    public void A_rank_reached_is_announced_with_what_it_opens_and_a_chime_but_opening_the_town_is_not()
    {
        // Rank 1 ends at 5 + 8 + 4 = 17 stars invested: one star short.
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 3;
            Give(d, 1, 6);
            Give(d, 2, 9);
            // 6 + 9 + 1 = 16 stars.
            Give(d, 3, 1);
        });
        t.Seconds(1f);
        // Opening the town reports rank 1 in the log, but it must neither show the banner nor play
        // the chime.
        Assert.False(t.Town._rankUpBanner!.shown);
        // The constant carries its folder while a voice's clip has the bare name, so the prefix is
        // cut off.
        Assert.DoesNotContain(RankUpBanner.RankUpClip["Sounds/".Length..], Sounding(t));

        // The seventeenth star, which reaches rank 2.
        t.Town.OnClickedInvestButton(3);
        t.Step();
        var banner = t.Town._rankUpBanner;
        Assert.True(banner.shown);
        Assert.Equal("Rank 2!", banner.title);
        Assert.Equal("New buildings:\nFlower Shop · Café\nLibrary", banner.detail);
        Assert.Contains("town_rank_up", Sounding(t));
        Assert.Equal("2", t.Town._rankGauage._text.Content);
        // Long enough for the banner to run its time and hide itself.
        t.Seconds(4f);
        Assert.False(banner.shown);
    }

    [Fact]
    public void The_last_rank_fills_towards_the_finished_town_which_is_celebrated_and_then_asks_for_nothing()
    {
        // Rank 1 ends at 9, rank 2 at 18; the last rank, 3, is never left (its total is 21).
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 12;
            d.isEnteredMyTown = true;
            Give(d, 1, 10);
            Give(d, 2, 7);
        }, [Building(1, 10), Building(2, 10)]);
        t.Seconds(1f);
        Assert.Equal(Strings.Get(RankGauage.NextRankCaption), t.Town._rankGauage._caption!.Content);
        t.Town.OnClickedInvestButton(2);
        t.Step();
        // With no building left to unlock, the banner gives a general message in place of a list
        // of names.
        Assert.Equal(("Rank 3!", "Every building is open:\nfinish them all"), (t.Town._rankUpBanner!.title, t.Town._rankUpBanner.detail));
        Assert.Equal(Strings.Get(RankGauage.LastRankCaption), t.Town._rankGauage._caption.Content);
        t.Seconds(4f);

        // Building 2 goes from 8 to 10 stars in two clicks, a frame apart, and that finishes the
        // town.
        t.Town.OnClickedInvestButton(2);
        t.Step();
        t.Town.OnClickedInvestButton(2);
        t.Step();
        Assert.True(Common.gameData.IsMyTownFinished());
        Assert.Equal(("Town complete!", "Every building is built"), (t.Town._rankUpBanner.title, t.Town._rankUpBanner.detail));
        Assert.Contains("town_complete", Sounding(t));
        Assert.Equal(Strings.Get(RankGauage.FinishedCaption), t.Town._rankGauage._caption.Content);
        // The full gauge comes from the finished town, not from a rank reached: the last rank's
        // total of 21 is more than the 20 stars the table can take.
        Assert.Equal(1f, t.Town._rankGauage._gauage.value);
        Assert.Equal("3", t.Town._rankGauage._text.Content);
        // Nothing left to ask for: no stars offered, no hint towards the focus button, no badge.
        Assert.False(t.Town._rewardedButton.GameObject.ActiveInHierarchy);
        Assert.False(t.Town._focusCircleFinger.hintShown);
        // 12 − 3 = 9: the three clicks are the only spending.
        Assert.Equal(9, Common.gameData.ownedStarQuantity);
        Assert.False(Common.gameData.HasAnyInvestableBuildings());
    }

    [Fact]
    public void Buildings_under_construction_stand_in_scaffolds_and_the_windmill_mounts_its_sails_when_done()
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 30;
            // Enough stars to open the windmill, building 8, which itself has 3 of its 30.
            foreach (var (id, stars) in new[] { (1, 6), (2, 9), (3, 5), (4, 12), (5, 15), (6, 18), (8, 3) }) Give(d, id, stars);
        });
        t.Seconds(1f);
        var windmill = t.Group(8);
        Assert.True(windmill._scaffold!.ActiveSelf);
        Assert.False(t.Group(1)._scaffold!.ActiveSelf); // finished
        Assert.False(t.Group(10)._scaffold!.ActiveSelf); // locked: a fenced lot
        var sails = Assert.Single(windmill._animators).Transform;
        // The sails are scaled to nothing during construction, so only the completion can bring
        // them to full size.
        Assert.Equal(Vector3.Zero, sails.LocalScale);
        // The scaffold stands above the squashed building, and the card above the scaffold.
        var scaffoldTop = windmill._scaffold.Transform.LocalScale.Y * BuildingGroup.ScaffoldHeight * windmill._buildingHeight;
        Assert.True(scaffoldTop > windmill.buildingTransform.LocalScale.Y * windmill._buildingHeight);
        Assert.True(windmill.buttonAnchor.Y > scaffoldTop);

        // 3 + 27 = 30 stars, the windmill's whole need, leaving 3 of the 30 owned.
        for (var i = 0; i < 27; i++)
        {
            t.Town.OnClickedInvestButton(8);
            // Spaces the clicks by about a tenth of a second, close to the pace of a held press.
            t.Step(6);
        }
        t.Seconds(1.5f);
        Assert.True(windmill.isInvested);
        Assert.False(windmill._scaffold.ActiveSelf);
        Assert.Equal(Vector3.One, sails.LocalScale);
        Assert.True(windmill._animators[0].Enabled);
    }

    [Fact]
    public void A_finished_town_opens_with_no_buttons_and_still_pans()
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 3;
            Give(d, 1, 5);
            Give(d, 2, 8);
        }, [Building(1, 5), Building(1, 8)]);
        t.Seconds(1f);
        Assert.Null(t.Town.focusedBuilding);
        Assert.All(t.Town.groups, g => Assert.False(g.hasInvestButton));
        // With nothing left to build, the focus button must leave the focus empty instead of
        // failing.
        t.Town.OnClickedFocus();
        Assert.Null(t.Town.focusedBuilding);
        // The table's only unlock rank is 1, so the rank after it is the last.
        Assert.Equal("2", t.Town._rankGauage._text.Content); // the terminal rank
        Assert.Equal(1f, t.Town._rankGauage._gauage.value);
        Assert.Equal(Strings.Get(RankGauage.FinishedCaption), t.Town._rankGauage._caption!.Content);

        var before = t.Camera.Transform.Position;
        // Panning must work without a focused building or any invest button in the scene.
        Drag(t, new Vector2(270, 480), new Vector2(170, 430));
        Assert.True(Vector3.Distance(before, t.Camera.Transform.Position) > 1f);
        Assert.DoesNotContain(t.Test.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Sends one pointer event per frame, so the town sees a real movement and not a jump. The
    /// moves run from the first fraction up to the end point: over 6 steps, a drag of 300 advances
    /// by 50 a frame. The start and end must lie where no button takes the press.
    /// </summary>
    static void Drag(TownFixture t, Vector2 from, Vector2 to, int steps = 6)
    {
        var ui = UiSystem.For(t.Host);
        ui.Enqueue(new PointerInput(PointerAction.Down, 0, from));
        t.Step();
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being done in integers, which would give 0 for
            // every step but the last.
            ui.Enqueue(new PointerInput(PointerAction.Move, 0, Vector2.Lerp(from, to, i / (float)steps)));
            t.Step();
        }
        ui.Enqueue(new PointerInput(PointerAction.Up, 0, to));
        t.Step();
    }

    [Fact]
    public void The_camera_never_leaves_the_town_and_a_swipe_takes_it_back_from_the_focus()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 5);
        // Only a few frames, so the swipe comes while the camera is still gliding.
        t.Step(5);
        Assert.NotNull(t.Town.focusedBuilding);
        // Away from the focused building's button, which takes presses for itself.
        var start = new Vector2(120, 250);
        Drag(t, start, start + new Vector2(30, 20));
        Assert.Null(t.Town.focusedBuilding);

        // Wraps the scene's camera, so its Position can be read again after later drags and zooms.
        var rig = new TownCameraRig(t.Camera);
        var island = TownLayout.IslandBounds();
        var aspect = t.Host.Device.RenderWidth / (float)t.Host.Device.RenderHeight;
        // The glide may have left the view a little off the island; the first drags bring it back.
        Drag(t, start, start + new Vector2(3000, 3000), steps: 3);
        Drag(t, start, start - new Vector2(3000, 3000), steps: 3);
        // The distances far exceed the island, so each drag runs into a limit; the 8000 ones cross
        // from one side to the other.
        foreach (var (dx, dy) in new[] { (4000f, 0f), (-8000f, 0f), (0f, 4000f), (0f, -8000f), (3000f, 3000f) })
        {
            Drag(t, start, start + new Vector2(dx, dy), steps: 3);
            AssertViewOnTheIsland(t, $"dragged by ({dx}, {dy})");
        }
        // Fully zoomed out, from a corner: the whole island is in view.
        var ui = UiSystem.For(t.Host);
        // Forty notches run the zoom to its limit, with the pointer near a corner so that zooming
        // about it also pulls the view sideways.
        for (var i = 0; i < 40; i++)
        {
            ui.Enqueue(new PointerInput(PointerAction.Scroll, 0, new Vector2(20, 20), new Vector2(0, -1)));
            t.Step();
        }
        // The orthographic size is half the view's height; the aspect turns it into half the
        // width.
        var (c, h) = (rig.Position, new Vector2(t.Camera.OrthographicSize * aspect, t.Camera.OrthographicSize));
        Assert.True(c.X - h.X <= island.X + 1e-3f && c.X + h.X >= island.X + island.Width - 1e-3f, $"zoomed out: view x {c.X} ± {h.X}, island {island}");
        Assert.True(c.Y - h.Y <= island.Y + 1e-3f && c.Y + h.Y >= island.Y + island.Height - 1e-3f, $"zoomed out: view y {c.Y} ± {h.Y}, island {island}");

    }

    /// <summary>
    /// How far the view's centre is off its range on each axis: a view smaller than the island shows
    /// nothing past it, a larger one keeps all of it in sight.
    /// </summary>
    static Vector2 OffTheIsland(TownFixture t)
    {
        var island = TownLayout.IslandBounds();
        var p = new TownCameraRig(t.Camera).Position;
        // Multiplies before dividing by the height, so the width ratio is computed in floating
        // point.
        var half = new Vector2(t.Camera.OrthographicSize * t.Host.Device.RenderWidth / t.Host.Device.RenderHeight, t.Camera.OrthographicSize);
        static float Off(float centre, float h, float min, float size)
        {
            // The minimum and maximum swap the ends when the view is larger than the island. For
            // an island from −10 to 10, a half view of 4 gives −6 to 6; a half view of 15 gives −5
            // to 5, where the whole island stays in sight.
            var (low, high) = (MathF.Min(min + h, min + size - h), MathF.Max(min + h, min + size - h));
            // Zero inside the range, otherwise the distance to the nearer end: a centre at 7 with
            // the range −6 to 6 is 1 off.
            return MathF.Max(0, MathF.Max(low - centre, centre - high));
        }
        return new Vector2(Off(p.X, half.X, island.X, island.Width), Off(p.Y, half.Y, island.Y, island.Height));
    }

    static void AssertViewOnTheIsland(TownFixture t, string when)
    {
        var off = OffTheIsland(t);
        Assert.True(off.X < 1e-3f && off.Y < 1e-3f, $"{when}: the view is {off} off the island");
    }

    [Fact]
    public void A_focus_on_a_building_at_the_shore_glides_no_further_than_the_view_may_go()
    {
        var table = Enumerable.Range(0, 20).Select(_ => Building(1, 10)).ToArray();
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 1;
            // Leaves only 14 and 20 unfinished, so the focus button can only switch between these
            // two and the search loop below comes to an end.
            foreach (var id in Enumerable.Range(1, 20).Except([14, 20])) Give(d, id, 10);
        }, table);
        t.Step(2);
        foreach (var id in new[] { 14, 20 })
        {
            while (t.Town.focusedBuilding?.buildingId != id) t.Town.OnClickedFocus();
            t.Seconds(2f);
            var rig = new TownCameraRig(t.Camera);
            var (glided, off) = (rig.Position, OffTheIsland(t));
            // A precondition of the checks that follow: only a glide that ends outside the drag
            // range can show whether the next drag jumps.
            Assert.True(off.Length() > 0.5f, $"building {id} is not at the shore: the glide ends {off} off");
            // A drag after the glide moves on from there (no jump), and only back towards the island.
            var start = new Vector2(100, 300);
            // The direction from the world's origin to the view, taken as the way outwards.
            var away = Vector2.Normalize(new Vector2(glided.X, glided.Y));
            // The view moves against the pointer, so pulling inwards tries to push the view
            // further out.
            Drag(t, start, start - away * 3000, steps: 3);
            // Neither axis may end further off than the glide left it, though staying just as far
            // off is allowed.
            Assert.True(OffTheIsland(t).X <= off.X + 1e-3f && OffTheIsland(t).Y <= off.Y + 1e-3f, $"the drag took the view from {glided} further out to {rig.Position}");
            // Pulling the other way has to bring the view fully back into its range.
            Drag(t, start, start + away * 3000, steps: 3);
            AssertViewOnTheIsland(t, $"dragged back from building {id}");
        }
    }

    [Fact]
    public void The_focus_button_cycles_through_unfinished_buildings_and_the_glide_ends_on_the_building()
    {
        var table = Enumerable.Range(0, 7).Select(_ => Building(1, 10)).ToArray();
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = 1;
            // Finished buildings 1, 3, 4 and 6 leave 2, 5 and 7, with gaps for the cycle to skip.
            foreach (var id in new[] { 1, 3, 4, 6 }) Give(d, id, 10);
        }, table);
        t.Step(2);
        // The town picks the first unfinished building by itself, before any click.
        var order = new List<int> { t.Town.focusedBuilding!.buildingId };
        for (var i = 0; i < 3; i++)
        {
            t.Town.OnClickedFocus();
            order.Add(t.Town.focusedBuilding!.buildingId);
        }
        // Three clicks visit the other two and wrap round to the first.
        Assert.Equal([2, 5, 7, 2], order);
        Assert.True(Common.gameData.isClickedFocusAtMyTown);
        // The clicks came without a frame between them, so this single glide must end on the last
        // choice.
        t.Seconds(2f);
        Assert.True(Vector3.Distance(t.Group(2).buildingTransform.Position, t.Camera.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Escape_and_the_back_button_leave_for_the_level_select_screen()
    {
        using var t = new TownFixture();
        t.Step(2);
        // The level select screen is expected only if it is registered; otherwise leaving leads to
        // the main scene.
        var expected = t.Host.Scenes.IsRegistered(GameScene.LevelSelectSceneName) ? GameScene.LevelSelectSceneName : MainSceneBuilder.Name;
        UiSystem.For(t.Host).RequestBack();
        t.Step();
        Assert.Equal(expected, t.Host.Scenes.Active.Name);
        // The town's controller must be gone along with its scene.
        Assert.Null(t.Host.Scenes.FindObjectOfType<CartoonTownController>());
    }
}
