/*
 * Checks how AdService loads, shows and retries advertisements, using a simulated SDK whose fill
 * rate, latency and failures each test sets through ServiceFixture. Pure functions such as BackOff
 * and CalcConversionValue are tested with tables. The other tests step simulated time, then read
 * the service's state, the log lines and the sent events. Timing is judged from the frame numbers
 * of the ov_ad_request events, so it does not depend on how fast the tests run.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public sealed class AdServiceTests
{
    /// <summary>
    /// The wait is two to the power of the failure count, held at 64: five failures give 32 s, six
    /// give 64 s, and seven stay there. Forty shows that a long run of failures does not overflow
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void The_back_off_doubles_from_two_seconds_up_to_sixty_four(int failures, float seconds) =>
        Assert.Equal(seconds, AdService.BackOff(failures));

    /// <summary>
    /// One float holds four states. Above 1e10 is ready, above zero up to and including 1e10 is
    /// queued, zero down to just above -1e10 is loading, and -1e10 or less is idle.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue, "ready")]
    [InlineData(1.1e10f, "ready")]
    [InlineData(1e10f, "queued")]
    [InlineData(0.001f, "queued")]
    [InlineData(0f, "loading")]
    [InlineData(-5f, "loading")]
    [InlineData(-1e10f, "idle")]
    [InlineData(float.MinValue, "idle")]
    public void A_timers_value_is_its_state(float timer, string state)
    {
        // Loading must be asked before queued, because IsQueued is also true while loading, as the
        // second assertion checks.
        var actual = AdService.IsReady(timer) ? "ready" : AdService.IsLoading(timer) ? "loading" : AdService.IsQueued(timer) ? "queued" : "idle";
        Assert.Equal(state, actual);
        Assert.Equal(state is "queued" or "loading", AdService.IsQueued(timer));
    }

    /// <summary>
    /// Worked through: 1 + 1 × 1.4 = 2.4 gives 2, and 0 + 5 × 1.4 gives 7. The int.MaxValue row
    /// would turn negative if the sum were made in int, and must still end at 63.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(0, 5, 7)]
    [InlineData(2, 0, 2)]
    [InlineData(1, 5, 8)]
    [InlineData(0, 10, 14)]
    [InlineData(100, 0, 63)]
    [InlineData(int.MaxValue, int.MaxValue, 63)]
    public void The_conversion_value_weighs_rewarded_at_one_point_four_rounds_halves_to_even_and_stops_at_sixty_three(int interstitials, int rewarded, int expected) =>
        Assert.Equal(expected, AdService.CalcConversionValue(interstitials, rewarded));

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(1f, false, false)]
    public void The_banner_shows_and_is_paid_only_when_it_fills_over_a_network(float fill, bool online, bool shows)
    {
        using var f = new ServiceFixture(sdk: s => { s.fillRate = fill; s.bannerRefreshSeconds = 5; },
            beforeBoot: h => { if (!online) h.Device.Reachability = InternetReachability.NotReachable; });
        // Twelve seconds hold the first load and the refreshes 5 s and 10 s after it, so three
        // payments, or two if the first load comes later than 2 s.
        f.Seconds(12);

        Assert.Equal(shows, f.Sdk.Mediation.BannerShowing);
        var paid = f.Named("ov_revenue").Count(e => (string?)e.Parameters["placement"] == "banner");
        // Filled: paid at the first load and at each 5 s refresh.
        if (shows) Assert.InRange(paid, 2, 3);
        else Assert.Equal(0, paid);
    }

    [Fact]
    public void A_banner_that_loses_the_network_leaves_the_screen_at_its_next_refresh_and_returns_with_it()
    {
        using var f = new ServiceFixture(sdk: s => s.bannerRefreshSeconds = 5);
        f.StepUntil(() => f.Sdk.Mediation.BannerShowing, what: "the banner");
        f.Host.Device.Reachability = InternetReachability.NotReachable;
        // Slightly more than one refresh period, because losing the network is noticed at a
        // refresh and not at once.
        f.Seconds(5.5f);
        Assert.False(f.Sdk.Mediation.BannerShowing);
        var paid = f.Named("ov_revenue").Count(e => (string?)e.Parameters["placement"] == "banner");
        // Two more refreshes fall due in this time, and neither may be paid while offline.
        f.Seconds(10);
        Assert.Equal(paid, f.Named("ov_revenue").Count(e => (string?)e.Parameters["placement"] == "banner"));

        f.Host.Device.Reachability = InternetReachability.Reachable;
        // The refresh timer goes on while the banner is hidden, so the banner returns without a
        // new call.
        f.Seconds(5.5f);
        Assert.True(f.Sdk.Mediation.BannerShowing);
    }

    /// <summary>
    /// Filters on the source as well as the format, so that requests reported under another source
    /// are not counted as the service's own.
    /// </summary>
    static List<ServiceFixture.SentEvent> Requests(ServiceFixture f, string format) =>
        f.Named("ov_ad_request").Where(e => (string?)e.Parameters["source"] == "ad_service" && (string?)e.Parameters["ad_format"] == format).ToList();

    /// <summary>
    /// Pairs each event with its successor and turns the frame difference into simulated seconds.
    /// Four events give three gaps; fewer than two give none.
    /// </summary>
    static double[] Gaps(List<ServiceFixture.SentEvent> events) =>
        events.Zip(events.Skip(1), (a, b) => (b.Frame - a.Frame) * (double)TestHost.FrameTime).ToArray();

    [Fact]
    public void Consecutive_interstitial_failures_wait_two_four_and_eight_seconds_with_the_attempts_counted()
    {
        // With no fill and no latency a load fails almost at once, so the gap between two requests
        // is nearly all back-off.
        using var f = new ServiceFixture(sdk: s => { s.fillRate = 0; s.loadLatency = 0; });
        f.StepUntil(() => Requests(f, "interstitial").Count >= 4, what: "four interstitial requests");
        var requests = Requests(f, "interstitial").Take(4).ToList();
        Assert.Equal([1L, 2L, 3L, 4L], requests.Select(e => (long)e.Parameters["attempt"]!));
        Assert.Equal(["init", "retry", "retry", "retry"], requests.Select(e => (string)e.Parameters["trigger"]!));
        var gaps = Gaps(requests);
        // The extra 0.1 s allows for the few frames between the end of a wait and the request.
        foreach (var (gap, wait) in gaps.Zip([2.0, 4.0, 8.0])) Assert.InRange(gap, wait, wait + 0.1);
        Assert.Contains("Interstitial Load Failed: 3 t=8", f.InfoLines);
    }

    [Fact]
    public void Rewarded_failures_back_off_too_and_load_rewarded_cuts_a_wait_short()
    {
        using var f = new ServiceFixture(sdk: s => s.loadLatency = 0);
        Core.instance!.Enabled = false; // the background check would cut every wait short
        // The interstitial loads while fills still succeed. The fill rate drops only afterwards,
        // so the failures that follow belong to the rewarded load.
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        f.Sdk.Settings.fillRate = 0;
        f.Service.LoadRewarded();
        f.StepUntil(() => Requests(f, "rewarded").Count >= 3, what: "three rewarded requests");
        var gaps = Gaps(Requests(f, "rewarded"));
        foreach (var (gap, wait) in gaps.Zip([2.0, 4.0])) Assert.InRange(gap, wait, wait + 0.1);

        f.Seconds(1);
        // IsRewardedQueued alone would also hold during a load, so the second condition is needed
        // to prove that the service is waiting.
        Assert.True(f.Ads.IsRewardedQueued && !f.Ads.IsRewardedLoading, "the rewarded load should wait its 8 s");
        f.Service.LoadRewarded();
        f.Step(2);
        var last = Requests(f, "rewarded").Last();
        // A manual request skips the wait but keeps the failure count: it is attempt 4, not a new
        // attempt 1.
        Assert.Equal(("manual", 4L), ((string)last.Parameters["trigger"]!, (long)last.Parameters["attempt"]!));
    }

    [Fact]
    public void Load_rewarded_asks_at_once_unless_an_advertisement_is_ready_or_loading()
    {
        using var f = new ServiceFixture();
        Core.instance!.Enabled = false;
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        Assert.False(f.Ads.IsRewardedQueued);
        f.Service.LoadRewarded();
        // The call itself requests nothing. It sets the shortest wait, which runs out in the next
        // frame.
        Assert.Equal(0.001f, f.Ads.rewardedLoadTimer);
        f.Step();
        Assert.True(f.Ads.IsRewardedLoading);
        f.Service.LoadRewarded();
        Assert.True(f.Ads.IsRewardedLoading);
        // The second call came while the load was running and did not start another.
        Assert.Single(Requests(f, "rewarded"));
        f.StepUntil(() => f.Ads.RewardedReady, what: "a rewarded advertisement");
        f.Service.LoadRewarded();
        Assert.True(f.Ads.RewardedReady);
    }

    [Fact]
    public void Offline_every_attempt_is_a_first_failure_retried_after_two_seconds_and_nothing_is_requested()
    {
        using var f = new ServiceFixture(beforeBoot: h => h.Device.Reachability = InternetReachability.NotReachable);
        f.Seconds(20);
        var failures = f.InfoLines.Where(l => l.StartsWith("Interstitial Load Failed", StringComparison.Ordinal)).ToList();
        // One failure every 2 s makes ten in 20 s, or nine if the first comes late. A growing
        // back-off would give far fewer.
        Assert.InRange(failures.Count, 9, 10);
        Assert.All(failures, l => Assert.Equal("Interstitial Load Failed: 1 t=2", l));
        Assert.Empty(Requests(f, "interstitial"));
    }

    [Fact]
    public void An_advertisement_that_never_reports_its_end_offers_the_emergency_button_after_five_seconds_and_the_game_goes_on()
    {
        using var f = new ServiceFixture(sdk: s => { s.hangRate = 1; s.interstitialSeconds = 3; s.autoCloseSeconds = 1; });
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        var routine = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        // The two waits straddle the limit: no button at 4.9 s, a button at 5.1 s.
        f.Seconds(4.9f);
        Assert.Null(f.Ads.EmergencyButtonScreenPoint);
        f.Seconds(0.2f);
        Assert.NotNull(f.Ads.EmergencyButtonScreenPoint);
        f.StepUntil(() => f.Sdk.Mediation.Showing is null, what: "the house advertisement to leave");
        // The advertisement leaving the screen does not end the show. Without a reported end the
        // routine still waits, which is why the button exists.
        Assert.True(f.Ads.Playing);
        Assert.False(routine.IsDone);

        UiSystem.For(f.Host).EnqueueTap(f.Ads.EmergencyButtonScreenPoint!.Value);
        f.Step(2);
        Assert.True(routine.IsDone);
        // Leaving by the button still counts as an advertisement shown.
        Assert.True(f.Service.LastAdShown);
        Assert.Null(f.Ads.EmergencyButtonScreenPoint);
    }

    [Theory]
    [InlineData(GameKey.Enter)]
    [InlineData(GameKey.Escape)]
    public void The_emergency_button_takes_the_keys_while_it_shows(GameKey key)
    {
        using var f = new ServiceFixture(sdk: s => { s.hangRate = 1; s.interstitialSeconds = 3; s.autoCloseSeconds = 1; });
        var backs = 0;
        // Counts the back requests that get past the button; Escape must not also act on the
        // screen below.
        UiSystem.For(f.Host).BackRequested += () => backs++;
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        var routine = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        // Waits until the advertisement itself is gone, so that the key can be meant for nothing
        // but the button.
        f.StepUntil(() => f.Ads.EmergencyButtonScreenPoint is not null && f.Sdk.Mediation.Showing is null, what: "the emergency button alone");

        UiSystem.For(f.Host).PressKey(key);
        f.Step(2);
        Assert.True(routine.IsDone);
        Assert.Null(f.Ads.EmergencyButtonScreenPoint);
        Assert.Equal(0, backs);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_is_reported_ends_the_show_and_is_asked_for_again()
    {
        using var f = new ServiceFixture(sdk: s => s.displayFailRate = 1);
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        // The one-second limit proves that a failed display ends the routine by itself, without
        // the emergency button.
        f.Run(f.Service.CoShowInterstitial(), maxSeconds: 1);
        var error = Assert.Single(f.Named("ov_error"));
        Assert.Equal("AddService.InterstitialDisplayFailed", error.Parameters["arg"]);
        Assert.False(f.Service.LastAdShown);
        Assert.False(f.Ads.Playing);
        f.StepUntil(() => Requests(f, "interstitial").Count == 2, maxSeconds: 2, what: "the next request");
        Assert.Equal("after_show", Requests(f, "interstitial")[1].Parameters["trigger"]);
    }

    [Fact]
    public void A_rewarded_advertisement_pays_only_when_this_show_ran_to_the_end()
    {
        using var f = new ServiceFixture(sdk: s => s.rewardedSeconds = 2);
        f.StepUntil(() => f.Ads.RewardedReady, what: "a rewarded advertisement");
        // Null means that the callback has not run, which a plain bool could not tell from a
        // refusal.
        bool? first = null, second = null;
        var show = f.Service.StartRoutine(f.Service.CoShowRewarded(r => first = r));
        // A second show during the first is refused inside this call: its callback has given false
        // before any frame is stepped.
        f.Service.StartRoutine(f.Service.CoShowRewarded(r => second = r));
        Assert.False(second);
        f.StepUntil(() => show.IsDone, what: "the rewarded advertisement");
        Assert.True(first);
        Assert.True(f.Service.LastRewardedReceived);
        Assert.Equal(1, f.Record.rewardedCount);
        // After a completed show no new rewarded load is queued, unlike after the failed display
        // in the next test.
        Assert.False(f.Ads.IsRewardedQueued);
    }

    [Fact]
    public void A_rewarded_advertisement_that_fails_to_display_pays_nothing_and_is_asked_for_again()
    {
        using var f = new ServiceFixture(sdk: s => s.displayFailRate = 1);
        f.StepUntil(() => f.Ads.RewardedReady, what: "a rewarded advertisement");
        bool? result = null;
        f.Run(f.Service.CoShowRewarded(r => result = r), maxSeconds: 1);
        Assert.False(result);
        Assert.Equal("AddService.RewardedDisplayFailed", Assert.Single(f.Named("ov_error")).Parameters["arg"]);
        Assert.True(f.Ads.IsRewardedQueued);
    }
}
