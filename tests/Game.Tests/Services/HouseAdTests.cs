using BlobMerge.Engine.UI;
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public sealed class HouseAdTests
{
    [Fact]
    public void A_house_interstitial_may_be_closed_only_after_its_countdown_and_closes_through_its_button()
    {
        using var f = new ServiceFixture(sdk: s => { s.interstitialSeconds = 3; s.autoCloseSeconds = 60; });
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        var show = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        var ad = f.Sdk.Mediation.Showing!;
        Assert.NotNull(ad);
        f.Seconds(2.9f);
        Assert.Null(ad.CloseButtonScreenPoint);
        ad.Close();
        Assert.Same(ad, f.Sdk.Mediation.Showing);

        f.Seconds(0.2f);
        UiSystem.For(f.Host).EnqueueTap(ad.CloseButtonScreenPoint!.Value);
        f.Step(2);
        Assert.Null(f.Sdk.Mediation.Showing);
        Assert.True(show.IsDone);
        Assert.True(f.Service.LastAdShown);
        Assert.Equal(1, f.Record.interstitialCount);
    }

    [Fact]
    public void An_unattended_house_advertisement_closes_itself_after_its_countdown()
    {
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
        ads.LoadRewarded();
        f.StepUntil(() => ads.RewardedReady, what: "a rewarded advertisement");
        var show = ads.ShowRewardedAsync(CancellationToken.None);
        Assert.True(f.Ads.Playing);
        f.StepUntil(() => show.IsCompleted, what: "the show");
        Assert.True(ads.LastRewardedReceived);
        Assert.Equal(1, f.Record.rewardedCount);

        var again = ads.ShowRewardedAsync(CancellationToken.None);
        f.StepUntil(() => again.IsCompleted, what: "a show with nothing ready");
        Assert.False(ads.LastRewardedReceived);
    }
}
