/*
 * Drives the town's rewarded-star offer through presses and frames, checking when it loads, shows
 * and pays. Each test calls Town(), which puts a counting wrapper around the fixture's local ads
 * into RewardedAds.Current, then presses the button or calls the offer directly and advances the
 * fixture's time. The wrapper's counters tell how often the offer reached the ads, and the owned
 * stars tell what was paid.
 */
using System.Numerics;
using BlobMerge.Engine;
using Sorvelle;
using static BlobMerge.Game.Tests.Town.TownFixture;

namespace BlobMerge.Game.Tests.Town.Widgets;

public class EarnStarRewardedButtonTests
{
    /// <summary>The local stand-in, counting what the offers ask of it.</summary>
    sealed class CountingAds(LocalRewardedAds inner) : IRewardedAds
    {
        public int loads;
        public int shows;
        public bool RewardedReady => inner.RewardedReady;
        public bool LastRewardedReceived => inner.LastRewardedReceived;

        public void LoadRewarded()
        {
            loads++;
            inner.LoadRewarded();
        }

        public Task ShowRewardedAsync(CancellationToken ct)
        {
            // Counted before the inner call, so a show that is later cut short still counts; shows
            // may exceed payouts.
            shows++;
            return inner.ShowRewardedAsync(ct);
        }
    }

    static (TownFixture, CountingAds) Town()
    {
        // Stars begin at 0, so a final 10 means exactly one payout.
        var t = new TownFixture(d => d.ownedStarQuantity = 0, [Building(1, 50)]);
        var ads = new CountingAds(t.Ads);
        // Must follow the fixture, whose ads it wraps, and precede any press, or the counters
        // would miss calls.
        RewardedAds.Current = ads;
        t.Seconds(0.5f);
        return (t, ads);
    }

    /// <summary>
    /// Turns the unit X axis by the local rotation and reads its angle: a quarter turn
    /// anticlockwise gives (0, 1), so 90. Results lie within -180 to 180, so subtracting two
    /// readings works only while the turn between them does not cross that seam.
    /// </summary>
    static float Degrees(Transform t)
    {
        var x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    [Fact]
    public void A_press_starts_loading_at_once_greys_the_offer_and_spins_its_ring_one_turn_a_second_anticlockwise()
    {
        var (t, ads) = Town();
        using var _ = t;
        var offer = t.Town._rewardedButton;
        var button = offer._rewardedButton!;
        // Read before the press, while the button still has its own colour, to compare once
        // loading ends.
        var gold = button.baseImage!.Color;

        t.Press(button);
        t.Step();
        Assert.True(offer.flowRunning); // on the press, not on the release
        Assert.Equal(1, ads.loads);
        Assert.True(button.isLoading);
        Assert.True(button.movieIcon!.GameObject.ActiveSelf); // greyed, not hidden
        Assert.Equal(button.inactiveColorTint, button.movieIcon.Color);
        Assert.Equal(button.inactiveColorTint, button.baseImage.Color);
        Assert.True(button.loadingIcon!.GameObject.ActiveSelf);

        var before = Degrees(button.loadingIcon.Transform);
        t.Step(3); // 3 frames of 1/60 s: 18 degrees, y up, so positive is anticlockwise
        Assert.Equal(18f, Degrees(button.loadingIcon.Transform) - before, 1);

        t.Release(button);
        t.Seconds(0.1f);
        Assert.Equal(1, ads.loads);
        t.Seconds(0.2f); // loaded: the offer shows its own colours while the advertisement plays
        Assert.Equal(gold, button.baseImage.Color);
        Assert.False(button.loadingIcon.GameObject.ActiveSelf);
        t.Seconds(0.4f);
        Assert.Equal(10, Common.gameData.ownedStarQuantity);
        Assert.False(offer.flowRunning);
    }

    [Fact]
    public void Presses_while_loading_are_ignored_and_a_flow_that_replaces_another_still_pays_once()
    {
        var (t, ads) = Town();
        using var _ = t;
        var offer = t.Town._rewardedButton;
        var button = offer._rewardedButton!;

        t.Tap(button);
        t.Step(2);
        t.Tap(button);
        t.Tap(button);
        t.Step(2);
        Assert.Equal(1, ads.loads);

        // A flow replacing one that waits for its advertisement: the old one ends without a word.
        offer.OnClickedPlayRewarded();
        Assert.True(offer.flowRunning);
        // Long enough to finish loading but not the advertisement; one show means the replaced
        // flow never reached its own.
        t.Seconds(0.3f);
        Assert.Equal(1, ads.shows);
        // And one replacing a flow whose advertisement is playing: that one pays nothing.
        offer.OnClickedPlayRewarded();
        t.Seconds(1f);
        Assert.Equal(2, ads.shows);
        Assert.Equal(10, Common.gameData.ownedStarQuantity);
        Assert.Equal("10", t.Town._startQuantity.Content);
        Assert.False(offer.flowRunning);
        Assert.Empty(t.Test.Exceptions);
    }

    [Fact]
    public void Leaving_the_town_ends_the_flow_that_replaced_another()
    {
        var (t, ads) = Town();
        using var _ = t;
        var offer = t.Town._rewardedButton;
        offer.LoadRewarded();
        t.Step();
        offer.OnClickedPlayRewarded();
        t.Seconds(0.3f); // showing
        t.Town.OnClickBack();
        // Longer than the one second in which a whole flow pays in the test above, so a surviving
        // flow would have added stars by now.
        t.Seconds(2f);
        Assert.Equal(0, Common.gameData.ownedStarQuantity);
        Assert.Empty(t.Test.Exceptions);
    }
}
