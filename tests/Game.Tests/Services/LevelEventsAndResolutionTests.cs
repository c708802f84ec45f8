/*
 * Checks how the service picks a render resolution, shadow map and multisample count, and how
 * level events time play and feed the frame rate back into those choices. Tests of start-up values
 * go through Started, which prepares screen and stored record before starting the service by hand;
 * the others use a booted fixture. A level's start call opens the measurement, and its end or fail
 * call logs the average frame time and passes it to TryChangeResolution, which may move the stored
 * dpi or multisampling. Expected times rest on the test host's fixed frame of 1/60 s.
 */
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public sealed class LevelEventsAndResolutionTests
{
    /// <summary>A service started on a screen of this size and dpi, with a stored dpi and multisample count.</summary>
    static (ServiceFixture Fixture, SystemService Service) Started(int width, int height, float dpi, float storedDpi, int msaa = 1)
    {
        // The automatic boot is off because the service reads screen and record as it starts; both
        // must be in place before ManualStart. The dpi is written with the invariant culture, as a
        // decimal comma would break the JSON.
        var f = new ServiceFixture(boot: false, beforeBoot: h =>
        {
            h.Device.SetScreenSize(width, height);
            h.Device.Dpi = dpi;
            h.Prefs.SetString(SystemService.saveDataPreferencesKey,
                $$"""{"testGroupAssigned":true,"renderDpi":{{storedDpi.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"msaa":{{msaa}}}""");
        });
        var service = ServiceTemplates.SystemService.Instantiate();
        service.ManualStart([], null);
        // The caller owns the fixture and must dispose it, hence the using (f) in the tests.
        return (f, service);
    }

    /// <summary>
    /// The scale is stored dpi over screen dpi, at most 1, and raised if the short side would fall
    /// under 480; sides round up. Row one: 250/420 = 0.5952, so 1080 × 2340 gives 642.9 × 1392.9,
    /// rendered as 643 × 1393. Row two: 150/320 would leave 337.5 pixels, so the scale becomes
    /// 480/720 and the dpi 320 × 0.6667 = 213.33.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 420f, 250f, 0.5952f, 643, 1393, 250f)]
    [InlineData(720, 1280, 320f, 150f, 0.6667f, 480, 854, 213.33f)]       // the short side raised to 480
    [InlineData(2340, 1080, 420f, 100f, 0.4444f, 1040, 480, 186.67f)]     // the short side is the height
    [InlineData(1080, 2340, 420f, 500f, 1f, 1080, 2340, 420f)]            // more than the screen's dpi: capped
    [InlineData(1080, 2340, 0f, 250f, 1f, 1080, 2340, 250f)]              // a screen that reports no dpi
    public void TheStartUpResolutionFollowsTheStoredDpi(int w, int h, float dpi, float stored, float scale, int rw, int rh, float effective)
    {
        var (f, service) = Started(w, h, dpi, stored);
        using (f)
        {
            Assert.Equal(scale, service.renderScale, 3);
            Assert.Equal((rw, rh), (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight));
            Assert.Equal((rw, rh), (service.ScreenWidth, service.ScreenHeight));
            // The record takes the dpi really in use, after cap and floor. With a screen dpi of 0
            // there is no ratio to form, so the stored 250 stays.
            Assert.Equal(effective, service.saveData!.renderDpi, 1);
        }
    }

    /// <summary>
    /// In the last three rows the stored dpi equals the screen's, so the scale is 1 and the longer
    /// screen side is compared directly. The first row is scaled to 1393 before a map is chosen.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 420f, 250f, 2048)]   // m = 1393
    [InlineData(2000, 5000, 100f, 100f, 4096)]   // m = 5000: none greater, the largest
    [InlineData(1000, 2048, 100f, 100f, 4096)]   // m = 2048: strictly greater
    [InlineData(480, 800, 100f, 100f, 1024)]
    public void TheQualityStepIsTheSmallestShadowMapAboveTheLongerRenderedSide(int w, int h, float dpi, float stored, int shadow)
    {
        var (f, service) = Started(w, h, dpi, stored);
        using (f) Assert.Equal(shadow, service.activeRenderPipelineAsset!.mainLightShadowmapResolution);
    }

    [Fact]
    public void A_multisample_count_of_three_is_applied_as_one_stays_in_the_record_and_is_neither_doubled_nor_halved()
    {
        // The stored dpi already equals the screen's, so only multisampling is left for a fast
        // level to raise. That makes 16 ms try the doubling and 30 ms the halving, and neither may
        // touch a stored 3.
        var (f, service) = Started(1080, 2340, 420f, 420f, msaa: 3);
        using (f)
        {
            Assert.Equal(1, service.activeRenderPipelineAsset!.msaaSampleCount);
            service.TryChangeResolution(16);
            service.TryChangeResolution(30);
            Assert.Equal(3, service.saveData!.msaa);
        }
    }

    /// <summary>
    /// The times are milliseconds per frame: 16 is 62.5 fps, 30 is 33 fps, 50 is 20 fps. A call
    /// moves one setting only: going up, dpi comes before multisampling; at 30 ms only
    /// multisampling may fall. The 225 of the last row is above this screen's floor of 420 ×
    /// 480/1080 = 186.7, so it is not raised.
    /// </summary>
    [Theory]
    [InlineData(16.0, 250f, 1, 275f, 1)]     // fast, dpi below the screen's: dpi up 10 %
    [InlineData(16.0, 420f, 1, 420f, 2)]     // fast at the screen's dpi: multisampling up
    [InlineData(16.0, 420f, 4, 420f, 4)]     // nothing left to raise
    [InlineData(30.0, 250f, 4, 250f, 2)]     // slowish: multisampling down first
    [InlineData(30.0, 250f, 1, 250f, 1)]     // 33 fps with nothing to lower: unchanged
    [InlineData(50.0, 250f, 1, 225f, 1)]     // 20 fps: dpi down 10 %
    public void AfterALevelOneOfDpiAndMultisamplingMovesWithTheMeasuredFrameRate(double avgMs, float dpi, int msaa, float newDpi, int newMsaa)
    {
        var (f, service) = Started(1080, 2340, 420f, dpi, msaa);
        using (f)
        {
            // Read after start-up, so that anything stored while starting is not mistaken for a
            // save by the call below.
            var savedBefore = f.StoredRecordText;
            service.TryChangeResolution(avgMs);
            Assert.Equal((newDpi, newMsaa), (service.saveData!.renderDpi, service.saveData.msaa));
            // The record must be rewritten exactly when a value moved; a call that changes nothing
            // leaves the stored text as it was.
            var changed = newDpi != dpi || newMsaa != msaa;
            Assert.Equal(changed, savedBefore != f.StoredRecordText);
        }
    }

    [Fact]
    public void A_step_that_lowers_the_quality_never_enlarges_the_launch_scenes_smaller_render()
    {
        // The 540 × 960 screen gets the same dpi as the record, so the computed scale is 1 and the
        // smaller launch render comes from the launch scene alone.
        using var f = new ServiceFixture(beforeBoot: h => h.Device.Dpi = 250);
        f.Step(5);
        var device = f.Host.Device;
        var launch = (device.RenderWidth, device.RenderHeight);
        Assert.Equal((405, 720), launch); // three quarters of 540 × 960

        // 20 fps: the dpi drops by a tenth, which computed alone would render 486 × 864.
        f.Service.TryChangeResolution(50);
        Assert.Equal(225f, f.Record.renderDpi, 2);
        Assert.Equal(launch, (device.RenderWidth, device.RenderHeight));
        Assert.Equal(launch, (f.Service.ScreenWidth, f.Service.ScreenHeight));

        // Further slow levels stop at the shorter side's floor of 480 (dpi 222.2), still above the launch size.
        f.Service.TryChangeResolution(50);
        // The second slow step asks for 202.5 and the third for 200; both would put the short side
        // under 480, so the dpi settles at 250 × 480/540 = 222.2.
        f.Service.TryChangeResolution(50);
        Assert.Equal(222.22f, f.Record.renderDpi, 1);
        Assert.Equal(launch, (device.RenderWidth, device.RenderHeight));

        // A step up follows the computed size, as it always did.
        f.Service.TryChangeResolution(16);
        // 222.2 raised by a tenth is 244.4, a scale of about 0.978. That gives 938.7 for the
        // height, rounded up to 939, and a width so close to 528 that rounding up yields 529.
        Assert.Equal((529, 939), (device.RenderWidth, device.RenderHeight));
    }

    [Fact]
    public void A_zero_size_screen_keeps_the_render_size_and_stores_no_nonsense()
    {
        var (f, service) = Started(540, 960, 96f, 250f);
        using (f)
        {
            var before = (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight);
            // Reflection puts the service in a state the screen calls do not produce here.
            // Dividing the 480 floor by a width of 0 would give infinity, which must reach neither
            // the returned dpi nor the render size.
            typeof(SystemService).GetProperty(nameof(SystemService.physicalWidth))!.SetValue(service, 0);
            var dpi = service.UpdateResolution(250, 1);
            Assert.True(float.IsFinite(dpi) && dpi > 0, dpi.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(before, (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight));
        }
    }

    [Fact]
    public void A_resized_window_becomes_the_physical_size_once_it_settles()
    {
        using var f = new ServiceFixture(beforeBoot: h => h.Device.Dpi = 420);
        f.Host.Device.SetScreenSize(1080, 2340);
        // Five frames are about 0.08 s, too short for the new size to count as settled, so the old
        // width still holds. The 0.3 s that follow are enough.
        f.Step(5);
        Assert.Equal(540, f.Service.physicalWidth);
        f.Seconds(0.3f);
        Assert.Equal((1080, 2340), (f.Service.physicalWidth, f.Service.physicalHeight));
        // At start-up the 540-wide window raised the stored dpi to 480/540 of the screen's: 373.3 of 420.
        Assert.Equal((960, 2080), (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight));

        // A 1 × 1 size reported while suspended must be ignored, even though it lasts a full
        // second, well beyond the settling time.
        f.Host.Device.SetSuspended(true);
        f.Host.Device.SetScreenSize(1, 1);
        f.Seconds(1);
        Assert.Equal((960, 2080), (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight));
    }

    [Fact]
    public void A_level_end_is_timed_logged_reported_and_adapts_the_resolution()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        f.Service.OnLevelStart(true);
        // 90 frames of 1/60 s make the 1.500 s and 16.67 ms expected below.
        f.Step(90);
        f.Service.OnLevelEnd(true);
        Assert.Contains("LevelEnd: t=1.500 avgFrameTime=16.67", f.InfoLines);
        var end = f.Named("level_end").Last();
        // The order of the keys is checked as well as their names. The event carries the average
        // in seconds (1/60), while the log line prints milliseconds.
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time"], end.Parameters.Keys);
        Assert.Equal(1.5, (double)end.Parameters["level_time"]!, 3);
        Assert.Equal(1 / 60.0, (double)end.Parameters["avg_frame_time"]!, 4);
        Assert.Equal(f.Record.totalPlayTime, (double)end.Parameters["total_play_time"]!, 6);
        // The resolution step logs the average as a frame rate: 1000 / 16.67 = 60.00.
        Assert.StartsWith("TryChangeReso: 60.00 ", f.InfoLines.Last(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal)));
        var start = f.Named("level_start").Last();
        Assert.Equal(end.Frame - 90, start.Frame);
        Assert.Equal(["total_play_time"], start.Parameters.Keys);
    }

    [Fact]
    public void Without_an_event_a_fail_still_times_logs_and_adapts_but_a_retry_does_not_adapt()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        f.Step(60);
        // Counted after 60 frames, so events of the game's own start are left out and the later
        // comparison sees only what this level sends.
        var events = f.Events.Count;
        f.Service.OnLevelStart(false);
        f.Step(30);
        var adaptations = f.InfoLines.Count(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal));
        f.Service.OnLevelFail(false);
        Assert.Contains("LevelFail: t=0.500 avgFrameTime=16.67", f.InfoLines);
        // The flag false suppresses the analytics event only; the log line and exactly one
        // resolution step still happen.
        Assert.Equal(adaptations + 1, f.InfoLines.Count(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal)));
        Assert.Equal(events, f.Events.Count);

        // The retry sends its event but must leave the number of resolution steps where the fail
        // put it.
        f.Service.OnLevelRetry(true);
        Assert.Equal(adaptations + 1, f.InfoLines.Count(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal)));
        Assert.Equal("ov_level_retry", f.Events.Last().Name);
    }

    [Fact]
    public void Time_and_frames_away_while_suspended_are_not_part_of_the_level()
    {
        // The desktop keeps running frames while the window is away; they must leave the average as the time does.
        using var f = new ServiceFixture();
        f.Step(60); // past the game's own level start
        f.Service.OnLevelStart(false);
        f.Step(60);
        f.Host.Device.SetSuspended(true);
        f.Step(120);
        f.ComeBack();
        f.Step(60);
        f.Service.OnLevelEnd(false);
        // 60 frames before and 60 after the absence make 2.000 s. Had the 120 suspended frames
        // been counted without their time, the average would be 2000/240 = 8.33 ms, and the step
        // would see 120 fps instead of 60.
        Assert.Equal("LevelEnd: t=2.000 avgFrameTime=16.67", f.InfoLines.Last(l => l.StartsWith("LevelEnd", StringComparison.Ordinal)));
        Assert.StartsWith("TryChangeReso: 60.00 ", f.InfoLines.Last(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bonus_level_is_timed_from_its_own_start_and_a_level_of_no_frames_does_not_touch_the_resolution()
    {
        using var f = new ServiceFixture();
        // These 5 s come before the bonus level. If its clock were not restarted, the time logged
        // below would be far more than 45/60 = 0.750 s.
        f.Step(300);
        f.Service.OnRewardedLevelStart();
        f.Step(45);
        f.Service.OnRewardedLevelEnd(true);
        Assert.Contains("RewardedLevelEnd: t=0.750 avgFrameTime=16.67", f.InfoLines);

        var adaptations = f.InfoLines.Count(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal));
        f.Service.OnRewardedLevelStart();
        // Failing in the same frame as the start leaves zero frames to average, so there is no
        // frame rate to act on and no step may be logged.
        f.Service.OnRewardedLevelFailed(true);
        Assert.Equal(adaptations, f.InfoLines.Count(l => l.StartsWith("TryChangeReso", StringComparison.Ordinal)));
    }

    [Fact]
    public void Town_events_send_their_values_and_ignore_non_positive_ones()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        // Counts messages of every kind, so a rejected value must be dropped silently, without
        // even a warning.
        var lines = f.Test.Messages.Count;
        f.Service.OnMyTownRankUp(0);
        f.Service.OnInvestedBuilding(-1);
        Assert.Equal(lines, f.Test.Messages.Count);
        Assert.Empty(f.Named("ov_mytown_rankup"));

        f.Service.OnMyTownRankUp(3);
        f.Service.OnInvestedBuilding(7);
        // A click carries no number, so there is no value to reject and one event must follow.
        f.Service.OnMyTownClicked();
        Assert.Contains("OnRankUp: 3", f.InfoLines);
        Assert.Contains("OnInvestedBuilding: 7", f.InfoLines);
        Assert.Equal(3L, f.Named("ov_mytown_rankup").Single().Parameters["mytown_rankup"]);
        Assert.Equal(7L, f.Named("ov_mytown_comp_building").Single().Parameters["mytown_building"]);
        Assert.Single(f.Named("ov_clicked_mytown"));
    }
}
