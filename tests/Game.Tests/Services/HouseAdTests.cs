/*
 * Drives interstitial and rewarded advertisements and the consent dialog through a service
 * fixture, and checks what the player sees, can close and is paid for. The interstitial tests
 * share one path: step until an advertisement is ready, start CoShowInterstitial as a routine,
 * take the view from Mediation.Showing, then advance game time and check that the routine ends.
 * Each fixture sets the countdown and the automatic close so that the closing path under test is
 * the one that happens. The pitch and icon tests need no service and run on a bare TestHost.
 */
using System.Numerics;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

public sealed class HouseAdTests
{
    [Fact]
    public void A_house_interstitial_may_be_closed_only_after_its_countdown_and_closes_through_its_button()
    {
        // The automatic close is put 60 s away, so within the 3.1 s played here only the button
        // can end the show.
        using var f = new ServiceFixture(sdk: s => { s.interstitialSeconds = 3; s.autoCloseSeconds = 60; });
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        var show = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        // Read without stepping a frame: starting the routine must already have put the
        // advertisement up.
        var ad = f.Sdk.Mediation.Showing!;
        Assert.NotNull(ad);
        f.Seconds(2.9f);
        Assert.Null(ad.CloseButtonScreenPoint);
        // At 2.9 s of 3 there is no button to aim at, and a direct Close must be ignored too,
        // leaving the same view showing.
        ad.Close();
        Assert.Same(ad, f.Sdk.Mediation.Showing);

        // Takes the clock to 3.1 s, just past the countdown, so the button now has a screen point.
        // The tap is only queued and needs the following frames to be handled.
        f.Seconds(0.2f);
        UiSystem.For(f.Host).EnqueueTap(ad.CloseButtonScreenPoint!.Value);
        f.Step(2);
        Assert.Null(f.Sdk.Mediation.Showing);
        Assert.True(show.IsDone);
        Assert.True(f.Service.LastAdShown);
        Assert.Equal(1, f.Record.interstitialCount);
    }

    /// <summary>
    /// The hint changes at two cleared levels: 1 still asks for level 2, while 2 already points at
    /// the house button. The "misses you" pitch is expected only in the row where the town has been
    /// entered.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Clear level 2 to open your town", false)]
    [InlineData(1, false, "Clear level 2 to open your town", false)]
    [InlineData(2, false, "Tap the house button to visit the town", false)]
    [InlineData(9, true, "Tap the house button to visit the town", true)]
    public void The_pitches_follow_what_the_player_has_seen(int cleared, bool enteredTown, string townHint, bool missesYou)
    {
        using var t = new TestHost();
        var data = new GameData { savedLevelIndex = cleared, isEnteredMyTown = enteredTown };

        var pitches = Olvane.Sdk.HouseAdView.PitchesFor(data);

        // One pitch without a town hint must be on offer in every row, so the list never consists
        // of town pitches alone.
        Assert.Contains(pitches, p => p.TownHint is null);
        Assert.All(pitches.Where(p => p.TownHint is not null), p => Assert.Equal(townHint, p.TownHint));
        Assert.Equal(missesYou, pitches.Any(p => p.Title == "Your town misses you"));
    }

    [Fact]
    public void A_new_player_is_never_shown_the_house_button_or_a_town_that_misses_them()
    {
        // Each show ends by itself about 0.6 s in (0.5 countdown plus 0.1 unattended), so eight
        // can run without a tap.
        using var f = new ServiceFixture(sdk: s => { s.interstitialSeconds = 0.5f; s.autoCloseSeconds = 0.1f; });
        var seen = new HashSet<string>();
        for (var show = 0; show < 8; show++)
        {
            f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
            var run = f.Service.StartRoutine(f.Service.CoShowInterstitial());
            var ad = f.Sdk.Mediation.Showing!;
            seen.Add(ad.Shown.Title + " / " + ad.Shown.TownHint);
            f.StepUntil(() => run.IsDone, what: "the advertisement to close");
        }
        Assert.DoesNotContain(seen, s => s.Contains("misses") || s.Contains("house button"));
        // Guards the check above from passing emptily: a town pitch must really have come up
        // during the eight shows.
        Assert.Contains(seen, s => s.Contains("Clear level 2"));
    }

    [Fact]
    public void Play_now_closes_the_advertisement_once_it_may_close_and_the_town_pitch_offers_no_dead_button()
    {
        using var f = new ServiceFixture(sdk: s => { s.interstitialSeconds = 1; s.autoCloseSeconds = 60; });
        bool sawPlay = false, sawTown = false;
        // Which pitch comes up is not chosen here, so shows repeat until both kinds were seen,
        // twelve at most.
        for (var show = 0; show < 12 && !(sawPlay && sawTown); show++)
        {
            f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
            var run = f.Service.StartRoutine(f.Service.CoShowInterstitial());
            var ad = f.Sdk.Mediation.Showing!;
            // Inactive buttons are counted as well, so a hidden second button on the town pitch
            // would fail the Single check below.
            var buttons = ad.GameObject.GetComponentsInChildren<Button>(includeInactive: true);
            if (ad.PlayButton is { } play)
            {
                sawPlay = true;
                // The position is taken once and used for both taps; the first comes before the 1
                // s countdown is over and must change nothing.
                var at = play.GameObject.RectTransform.WorldCenter;
                UiSystem.For(f.Host).EnqueueTap(new Vector2(at.X, at.Y));
                f.Step(2);
                Assert.Same(ad, f.Sdk.Mediation.Showing);
                f.Seconds(1f);
                UiSystem.For(f.Host).EnqueueTap(new Vector2(at.X, at.Y));
                f.Step(2);
                Assert.Null(f.Sdk.Mediation.Showing);
                Assert.True(run.IsDone);
            }
            else
            {
                sawTown = true;
                // Only the close button presses; the town line is a label.
                Assert.Single(buttons);
                // 1.1 s is past the 1 s countdown, so this Close is accepted.
                f.Seconds(1.1f);
                ad.Close();
                f.StepUntil(() => run.IsDone, what: "the advertisement to close");
            }
        }
        Assert.True(sawPlay && sawTown, "both pitches should come up within a dozen shows");
    }

    [Fact]
    public void The_houses_on_the_advertisements_coloured_plates_are_white()
    {
        using var t = new TestHost();
        // Only nearly opaque pixels count, since blended edge pixels need not be pure white.
        // Comparing the count with the ink house below checks that the white one covers as many
        // pixels.
        var plain = IconArt.WhiteHouse.Texture.Pixels.ToArray().Where(c => c.A > 0.9f).ToList();
        Assert.NotEmpty(plain);
        Assert.All(plain, c => Assert.True(c.R > 0.95f && c.G > 0.95f && c.B > 0.95f, $"a house pixel is {c}"));
        var ink = IconArt.House.Texture.Pixels.ToArray().Where(c => c.A > 0.9f).ToList();
        Assert.Equal(ink.Count, plain.Count);
    }

    [Fact]
    public void An_unattended_house_advertisement_closes_itself_after_its_countdown()
    {
        // Both times add up: 2 s of countdown and 1 s unattended close the view at 3 s, so it is
        // open at 2.9 and gone at 3.1. It still counts as shown.
        using var f = new ServiceFixture(sdk: s => { s.interstitialSeconds = 2; s.autoCloseSeconds = 1; });
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        var show = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        f.Seconds(2.9f);
        Assert.False(show.IsDone);
        f.Seconds(0.2f);
        Assert.True(show.IsDone);
        Assert.True(f.Service.LastAdShown);
    }

    [Fact]
    public void The_consent_dialog_records_consent_when_accepted()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        var run = f.Service.StartRoutine(f.Service.CoShowGdprDialog());
        // The dialog is looked up only after the routine has had a frame to run.
        f.Step();
        f.Host.Scenes.FindObjectOfType<GdprDialog>()!.acceptButton.Click();
        f.StepUntil(() => run.IsDone, what: "the consent dialog");
        Assert.Single(f.Named("ov_gdpr_accept"));
        Assert.Contains("Accept Gdpr: True", f.InfoLines);
        Assert.Null(f.Host.Scenes.FindObjectOfType<GdprDialog>());
    }

    [Fact]
    public void The_towns_rewarded_advertisements_run_through_the_ad_service_and_pay_only_for_their_own_show()
    {
        using var f = new ServiceFixture(sdk: s => s.rewardedSeconds = 1);
        var ads = f.Service.RewardedAds!;
        // Rewarded advertisements are requested explicitly here, whereas the interstitial tests
        // merely wait for one.
        ads.LoadRewarded();
        f.StepUntil(() => ads.RewardedReady, what: "a rewarded advertisement");
        var show = ads.ShowRewardedAsync(CancellationToken.None);
        Assert.True(f.Ads.Playing);
        f.StepUntil(() => show.IsCompleted, what: "the show");
        Assert.True(ads.LastRewardedReceived);
        Assert.Equal(1, f.Record.rewardedCount);

        // Nothing was loaded again, so this show must complete without a reward and clear the flag
        // the first show left true.
        var again = ads.ShowRewardedAsync(CancellationToken.None);
        f.StepUntil(() => again.IsCompleted, what: "a show with nothing ready");
        Assert.False(ads.LastRewardedReceived);
    }
}
