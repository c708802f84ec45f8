/*
 * Measures the invest cards of a running town in screen space. Each test opens its own
 * TownFixture, prepares stars and investments before the scene loads, steps frames until the cards
 * have settled, then reads their rectangles and labels. AssertLaidOut is the shared check: it
 * turns the drawn parts of the placed cards into rectangles with ScreenRect and compares them with
 * the screen, the overlay and one another. It looks only at the current frame, so callers must
 * step first.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace BlobMerge.Game.Tests.Town;

/// <summary>The invest cards as the player sees them: what each shows, and where it stands on screen.</summary>
public class TownCardTests
{
    static void Give(GameData data, params (int Id, int Stars)[] buildings)
    {
        // Only adds entries, so an id given twice would leave two records for one building.
        foreach (var (id, stars) in buildings) data.userBuildings.Add(new UserBuildingData { buildingId = id, investedStarCount = stars });
        data.LoadSavedData();
    }

    /// <summary>Every rank-1 to rank-3 building finished: rank 4 with its four buildings open.</summary>
    static readonly (int, int)[] RankFour = [(1, 6), (2, 9), (3, 5), (4, 12), (5, 15), (6, 18), (7, 24), (8, 30), (9, 20)];

    /// <summary>
    /// Takes the minimum and maximum over the four corners, so the result doesn't depend on the
    /// order in which they come.
    /// </summary>
    static RectF ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(new(c[0].X, c[0].Y), new(c[1].X, c[1].Y)), Vector2.Min(new(c[2].X, c[2].Y), new(c[3].X, c[3].Y)));
        var max = Vector2.Max(Vector2.Max(new(c[0].X, c[0].Y), new(c[1].X, c[1].Y)), Vector2.Max(new(c[2].X, c[2].Y), new(c[3].X, c[3].Y)));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Scales about the centre, not the corner: a 10 × 10 rectangle centred on (50, 50) grown by
    /// 1.2 becomes 12 × 12 starting at (44, 44).
    /// </summary>
    static RectF Grown(RectF r, float factor)
    {
        var size = r.Size * factor;
        return new RectF(r.Center.X - size.X / 2, r.Center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge don't overlap.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout doesn't fail a card that sits
    /// exactly on the border.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>The parts of a card that are drawn: its lock, or its card and star offer.</summary>
    static IEnumerable<RectF> Parts(InvestButton b)
    {
        if (b._lockedRoot.ActiveInHierarchy) yield return ScreenRect(b._lockedRoot.RectTransform);
        if (!b._investableRoot.ActiveInHierarchy) yield break;
        yield return ScreenRect(b._investableRoot.RectTransform);
        if (b._rewardedButton.GameObject.ActiveInHierarchy) yield return ScreenRect(b._rewardedButton.GameObject.RectTransform);
    }

    /// <summary>
    /// Fails if a placed card leaves the screen, touches the overlay or another card, or has a hint
    /// ring that strays. The text in when tells which moment of a test failed.
    /// </summary>
    static void AssertLaidOut(TownFixture t, string when)
    {
        var screen = new RectF(0, 0, t.Host.Device.RenderWidth, t.Host.Device.RenderHeight);
        var overlay = t.Town._overlay.Where(o => o.GameObject.ActiveInHierarchy).Select(o => (o.GameObject.Name, Rect: ScreenRect(o))).ToList();
        // Cards that are active but not placed have been set aside by the layout, so they are left
        // out here.
        var shown = t.Town.groups.Where(g => g.investButton is { } b && b.GameObject.ActiveInHierarchy && b.placed)
            .Select(g => (Id: g.buildingId, Button: g.investButton!, Parts: Parts(g.investButton!).ToList())).ToList();
        // Without this, a town that shows no cards would pass the loops below unchecked.
        Assert.NotEmpty(shown);
        for (var i = 0; i < shown.Count; i++)
        {
            var (id, button, parts) = shown[i];
            Assert.All(parts, p => Assert.True(Inside(p, screen), $"{when}: building {id}'s card {p} runs off the screen {screen}"));
            foreach (var (name, rect) in overlay)
                Assert.All(parts, p => Assert.False(Overlap(p, rect), $"{when}: building {id}'s card {p} covers the overlay's {name} {rect}"));
            // Starts after i, so each pair is compared once and no card is compared with itself.
            for (var j = i + 1; j < shown.Count; j++)
                foreach (var p in parts)
                    Assert.All(shown[j].Parts, q => Assert.False(Overlap(p, q), $"{when}: the cards of buildings {id} and {shown[j].Id} overlap: {p} and {q}"));
            if (button._circleFinger.hintShown)
            {
                // At the top of its pulse the ring and its finger stay on their card, off its text.
                var card = ScreenRect(button._investableRoot.RectTransform);
                // Dividing by the current scale makes the result independent of the pulse's phase:
                // at scale 1.1 the ring grows by 1.2 / 1.1, about 1.09, and ends at 1.2 times its
                // unscaled size.
                var ring = Grown(ScreenRect(button._circleFinger.GameObject.RectTransform), 1.2f / button._circleFinger.Transform.LocalScale.X);
                Assert.True(Inside(ring, card), $"{when}: building {id}'s hint ring {ring} leaves its card {card}");
                foreach (var text in new[] { button._buildingNameLabel, button._gaugeText })
                    Assert.False(Overlap(ring, ScreenRect(text.RectTransform)), $"{when}: building {id}'s hint ring {ring} covers \"{text.Content}\"");
            }
        }
    }

    [Fact]
    public void With_no_stars_only_the_cards_that_can_take_a_star_offer_some_and_the_town_still_does()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 0);
        t.Seconds(1.5f);
        foreach (var group in t.Town.groups)
        {
            var offer = group.investButton!._rewardedButton.GameObject;
            Assert.True(offer.ActiveInHierarchy == group.unlocked, $"building {group.buildingId} (unlocked: {group.unlocked}) offers stars: {offer.ActiveInHierarchy}");
        }
        // Three buildings are open at the start; this keeps the loop above from passing with no
        // offers at all.
        Assert.Equal(3, t.Town.groups.Count(g => g.investButton!._rewardedButton.GameObject.ActiveInHierarchy));
        Assert.True(t.Town._rewardedButton.GameObject.ActiveInHierarchy);

        // A single star is enough to withdraw the offers on the cards, while the town's own offer
        // doesn't depend on the balance.
        Common.gameData.EarnStar(1);
        t.Step();
        Assert.DoesNotContain(t.Town.groups, g => g.investButton!._rewardedButton.GameObject.ActiveInHierarchy);
        Assert.True(t.Town._rewardedButton.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_locked_lot_names_what_will_stand_there_and_the_rank_that_opens_it()
    {
        using var t = new TownFixture(d => d.ownedStarQuantity = 3);
        t.Step();
        var library = t.Button(6);
        Assert.Equal(("Library", "RANK2"), (library._lockedNameLabel!.Content, library._lockedText.Content));
        var castle = t.Button(20);
        Assert.Equal(("Castle Tower", "RANK6"), (castle._lockedNameLabel!.Content, castle._lockedText.Content));
        // The lock widens to its name.
        Assert.True(ScreenRect(castle._lockedRoot.RectTransform).Width > ScreenRect(library._lockedRoot.RectTransform).Width);
        // PreferredWidth is in the label's own units, so it is multiplied by a card's world scale
        // before it is compared with a width on screen. Half a unit is left for rounding.
        Assert.True(ScreenRect(castle._lockedNameLabel.RectTransform).Width >= castle._lockedNameLabel.PreferredWidth * t.Town.groups[0].investButton!.Transform.LossyScale.X - 0.5f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(12, false)]
    [InlineData(5, true)]
    public void Cards_stand_inside_the_screen_clear_of_each_other_and_of_the_overlay(int stars, bool rankFour)
    {
        using var t = new TownFixture(d =>
        {
            d.ownedStarQuantity = stars;
            if (rankFour) Give(d, RankFour);
        });
        // Gives the camera's glide time to end, since the cards follow their buildings on screen.
        t.Seconds(2f);
        AssertLaidOut(t, "opened");
        if (!rankFour)
        {
            // The first visit's case: the bakery's card and its hint stand on screen.
            var bakery = t.Button(2);
            Assert.True(bakery.placed);
            // The hint needs stars to spend: 12 show it, 0 don't.
            Assert.Equal(stars > 0, bakery._circleFinger.hintShown);
        }
        // Every focus moves the camera, so the same cards are laid out again around another
        // building.
        for (var i = 0; i < 4; i++)
        {
            t.Town.OnClickedFocus();
            t.Seconds(1.5f);
            AssertLaidOut(t, $"focus {t.Town.focusedBuilding?.buildingId}");
        }
        // Fully zoomed out, the cards shrink and the ones with no room near their lots stand aside.
        var ui = UiSystem.For(t.Host);
        for (var i = 0; i < 30; i++)
        {
            // One notch per frame at a fixed point; 30 are meant to run into the zoom limit.
            ui.Enqueue(new PointerInput(PointerAction.Scroll, 0, new Vector2(270, 480), new Vector2(0, -1)));
            t.Step();
        }
        t.Step();
        AssertLaidOut(t, "zoomed out");
        // Setting cards aside must not empty the town: at least one open building keeps its card.
        Assert.Contains(t.Town.groups, g => g.investButton is { } b && b.GameObject.ActiveInHierarchy && b.placed && g.unlocked);
    }

    [Fact]
    public void A_held_card_stays_where_it_is_while_it_swells()
    {
        // A building that needs many stars keeps its scaffold's height, so only the swell could move the card.
        using var t = new TownFixture(d => d.ownedStarQuantity = 40, [TownFixture.Building(1, 60), TownFixture.Building(1, 60)]);
        t.Seconds(2f);
        var card = t.Button(1);
        // Taken after the glide, because a moving camera would shift the card as well.
        var before = card.Transform.Position;
        t.Press(card.button);
        t.Step(12);
        // Shows that the swell is under way; without it the equal positions would prove nothing.
        Assert.True(card._investableRoot.Transform.LocalScale.X > 1.05f);
        Assert.Equal(before, card.Transform.Position);
        t.Release(card.button);
        t.Step();
    }
}
