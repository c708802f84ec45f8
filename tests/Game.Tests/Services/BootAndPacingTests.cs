/*
 * Checks start-up order, render resolution, advertisement pacing, install attribution and the
 * analytics queue. Most tests boot the game in a ServiceFixture, whose beforeBoot and sdk hooks
 * set up the host and the simulated SDK first, then step time and look at log lines, analytics
 * events or scene roots. The pacing and queue tests also build their own AdUseCase or
 * AnalyticsWrapper to drive it by hand. Core's static services belong to the current host, so a
 * fixture must be disposed before the next one starts.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

public sealed class BootAndPacingTests
{
    [Fact]
    public void Boot_builds_the_services_in_order_before_the_launch_scene_opens_the_game()
    {
        // A stored record with its own dpi: the resolution step shows whether the record was read before it.
        using var f = new ServiceFixture(beforeBoot: h => h.Prefs.SetString(SystemService.saveDataPreferencesKey, "{\"renderDpi\":200,\"msaa\":1}"));
        var lines = f.InfoLines.ToList();
        string[] steps =
        [
            "[LocalAnalytics] created",        // the analytics wrapper, made in the service's start
            "SystemService.SaveData: {",       // then the record is read
            "SetReso: ",                       // then the stored resolution is applied
            "Core: services started.",         // boot's last step
            "インステ広告の間隔は0です。",         // the launch scene
        ];
        // FindIndex gives the first line with the prefix, or -1 when there is none.
        var at = steps.Select(step => lines.FindIndex(l => l.StartsWith(step, StringComparison.Ordinal))).ToArray();
        // Missing lines must be ruled out before the order is compared: positions such as -1, 3,
        // 5, 8, 9 are ascending and would pass the next check.
        Assert.All(at.Zip(steps), p => Assert.True(p.First >= 0, "no line " + p.Second));
        Assert.Equal(at.Order(), at);
        // The dpi of 200 comes from the stored record, which shows that the record had been read
        // when the resolution was applied.
        Assert.Contains("settingDpi=200 ", lines[at[2]]);

        // Made in order: the holder, the attribution wrapper, the system service.
        var persistent = f.Host.Scenes.Persistent.Roots.Select(t => t.GameObject.Name).ToList();
        // IndexOf gives -1 for a missing root. Checking "Core" against zero is enough, as the
        // strict chain of comparisons puts the other two above it.
        int Root(string name) => persistent.IndexOf(name);
        Assert.True(Root("Core") >= 0 && Root("Core") < Root("ScalabilityAdWrapper") && Root("ScalabilityAdWrapper") < Root("SystemService"),
            string.Join(", ", persistent));
        Assert.NotNull(Core.adUseCase);
        Assert.Same(Core.scalabilityAdWrapper, f.Service.scalabilityAdWrapperForAttribution);
        // The first start assigned the groups and saved them before any scene.
        Assert.True(f.Record.testGroupAssigned);
        // The flag is checked in the stored text as well as in memory, since an assignment that
        // was not saved would be lost at the next start.
        Assert.Contains("\"testGroupAssigned\":true", f.StoredRecordText);
        Assert.NotNull(MasterData.ranks);
        Assert.NotNull(f.Service.noConnectionWindow);
        Assert.False(f.Service.noConnectionWindow!.Visible);
        // The launch scene ran after the service had applied its resolution: three quarters of it remain.
        Assert.Equal((f.Service.ScreenWidth * 3 / 4, f.Service.ScreenHeight * 3 / 4), (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight));
        f.Step();
        Assert.Equal(LevelSelectScene.SceneName, f.Host.Scenes.Active.Name);
    }

    [Fact]
    public void The_launch_scene_opens_the_level_select_screen_once_it_is_registered()
    {
        // Registering a scene under this name before boot gives the launch scene something to
        // open; a bare object will do, as the test looks at the active scene's name.
        using var f = new ServiceFixture(beforeBoot: h => h.Scenes.Register(LaunchScene.LevelSelectSceneName, () => new GameObject("LevelSelect")));
        f.Step();
        Assert.Equal(LaunchScene.LevelSelectSceneName, f.Host.Scenes.Active.Name);
    }

    /// <summary>
    /// The launch scene's factor of 0.75 drops fractions. 1080 × 2340 gives 810 × 1755 exactly,
    /// while 643 × 1393 gives 482.25 × 1044.75 and so 482 × 1044.
    /// </summary>
    [Theory]
    [InlineData(0f, 810, 1755)]        // the adaptive step leaves the size alone (a screen without dpi)
    [InlineData(420f, 482, 1044)]      // 0.75 × the adaptive 643 × 1393
    public void TheLaunchSceneRendersAtThreeQuartersOfTheResolutionTheAdaptiveStepLeft(float dpi, int width, int height)
    {
        using var f = new ServiceFixture(beforeBoot: h =>
        {
            // Screen size and dpi must be in place before boot, because the resolution is worked
            // out during it; the assertions follow without a step.
            h.Device.SetScreenSize(1080, 2340);
            h.Device.Dpi = dpi;
        });
        Assert.Equal((width, height), (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight));
        Assert.Equal(60, f.Host.Device.TargetFrameRate);
    }

    [Fact]
    public void Rewarded_loads_are_asked_every_two_real_seconds_even_with_the_game_paused()
    {
        // With a fill rate of 0 no advertisement arrives, so a loaded one cannot put an end to the
        // requests being counted.
        using var f = new ServiceFixture(sdk: s => s.fillRate = 0);
        Time.TimeScale = 0;
        var pacing = Core.adUseCase!;
        var before = pacing.interstitialTimer;
        // Marks where the log stands now, so that loads asked for during boot are not counted.
        var from = f.Test.Messages.Count;
        // Holds five intervals of 2 s. The extra tenth keeps the fifth request from hanging on the
        // exact frame that ends the tenth second.
        f.Seconds(10.1f);
        var count = 0;
        foreach (var m in f.Test.Messages.Skip(from))
            if (m.Text.StartsWith("LoadRewarded: ", StringComparison.Ordinal)) count++;
        Assert.Equal(5, count);
        // The interstitial timer runs on scaled time, unlike the rewarded requests, so the pause
        // has left it where it was.
        Assert.Equal(before, pacing.interstitialTimer);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Pacing_passes_a_request_only_once_the_interval_has_gone_by()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        // A separate instance, fed through ManualUpdate, so the test decides exactly how much time
        // it has seen.
        var pacing = new AdUseCase(f.Service);
        pacing.SetInterstitialInterval(60);
        // 599 steps of 0.1 s make 59.9 s, just short of the 60 s interval.
        for (var i = 0; i < 599; i++) pacing.ManualUpdate(0.1f);
        // The refused request ends without an impression and leaves the timer alone, so the
        // waiting time already gathered is kept. The comparison below allows for rounding in 599
        // float additions.
        f.Run(pacing.CoPlayInterstitial());
        Assert.DoesNotContain(f.Named("ov_revenue"), e => (string?)e.Parameters["placement"] == "interstitial");
        Assert.Equal(59.9f, pacing.interstitialTimer, 3);

        // Brings the timer to 60.1 s, past the interval.
        pacing.ManualUpdate(0.2f);
        // The routine runs up to its first wait inside StartRoutine, so the flag and the timer
        // have changed before the host takes a step.
        var run = f.Service.StartRoutine(pacing.CoPlayInterstitial());
        Assert.True(pacing.isPlayingInterstitial);
        Assert.Equal(0f, pacing.interstitialTimer);
        // Time does not count while the advertisement plays; otherwise its length would be taken
        // off the next interval.
        pacing.ManualUpdate(1f);
        Assert.Equal(0f, pacing.interstitialTimer);
        f.StepUntil(() => run.IsDone, what: "the interstitial");
        // One revenue event in the whole run: the accepted request made it and the refused one
        // added nothing.
        Assert.Single(f.Named("ov_revenue"), e => (string?)e.Parameters["placement"] == "interstitial");
        Assert.False(pacing.isPlayingInterstitial);
    }

    [Fact]
    public void The_install_attribution_is_sent_once_with_its_eleven_parameters_and_masked_in_the_log()
    {
        using var f = new ServiceFixture(sdk: s => s.attributionDelay = 0.5f);
        f.StepUntil(() => f.Named("ov_attribution").Any(), what: "the attribution");
        // Leaves time for a second event to turn up, which Assert.Single would then catch.
        f.Seconds(2);
        var sent = Assert.Single(f.Named("ov_attribution"));
        // Compares the names in order as well as in number, so moving a parameter fails here too.
        Assert.Equal(["attr_ad_id", "attr_network", "attr_ad_group", "attr_campaign", "attr_creative", "attr_click_label",
            "attr_tracker_name", "attr_tracker_token", "attr_cost_type", "attr_cost_amount", "attr_cost_currency"], sent.Parameters.Keys);
        Assert.Equal(0.0, sent.Parameters["attr_cost_amount"]);
        Assert.Equal("Organic", sent.Parameters["attr_network"]);
        var adid = (string)sent.Parameters["attr_ad_id"]!;
        Assert.Equal(32, adid.Length);
        // The full identifier may go out in the event but must not appear in the info log.
        Assert.DoesNotContain(f.InfoLines, l => l.Contains(adid));
        // The service lets go of the wrapper once the attribution is sent; right after boot it
        // still held the one in Core.
        Assert.Null(f.Service.scalabilityAdWrapperForAttribution);
    }

    /// <summary>
    /// Waits for the attribution event and returns the identifier it carried. Single throws if the
    /// event was sent more than once.
    /// </summary>
    static string SentAdId(ServiceFixture f)
    {
        f.StepUntil(() => f.Named("ov_attribution").Any(), what: "the attribution");
        return (string)f.Named("ov_attribution").Single().Parameters["attr_ad_id"]!;
    }

    [Fact]
    public void The_advertising_identifier_survives_a_restart_and_a_damaged_one_is_made_again()
    {
        // The folder is shared by the four starts below, so the device file outlives each fixture.
        // Each using statement disposes its fixture before the next begins.
        var folder = Directory.CreateTempSubdirectory("blobmerge-adid-").FullName;
        try
        {
            // Each start draws from another seed, as launches do.
            string first;
            using (var f = new ServiceFixture(sdk: s => s.attributionDelay = 0.2f, dataFolder: folder, seed: 1)) first = SentAdId(f);
            // Another seed would draw another identifier, so an equal one must have come from the
            // file.
            using (var f = new ServiceFixture(sdk: s => s.attributionDelay = 0.2f, dataFolder: folder, seed: 2)) Assert.Equal(first, SentAdId(f));

            // Valid JSON with an unusable identifier, written while no fixture is running. The
            // value has to be checked, not just the parsing.
            File.WriteAllText(Path.Combine(folder, Olvane.Sdk.AttributionSdk.DeviceFileName), "{\"adid\":\"not hex\"}");
            string remade;
            using (var f = new ServiceFixture(sdk: s => s.attributionDelay = 0.2f, dataFolder: folder, seed: 3))
            {
                remade = SentAdId(f);
                Assert.NotEqual(first, remade);
                Assert.Contains(f.Test.Messages, m => m.Type == LogType.Warning && m.Text.Contains("a new advertising identifier is made"));
            }
            // The replacement must have been stored too, or this start would make yet another.
            using (var f = new ServiceFixture(sdk: s => s.attributionDelay = 0.2f, dataFolder: folder, seed: 4)) Assert.Equal(remade, SentAdId(f));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Without_an_sdk_key_advertisements_stay_off_but_analytics_still_starts()
    {
        // A key file with nothing filled in replaces the usual one before boot.
        using var f = new ServiceFixture(beforeBoot: h => h.Resources.Register(AdKeysXXX.ResourcePath, new AdKeysXXX.File()));
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        Assert.True(Core.scalabilityAdWrapper!.mediationSdkInitSkipped);
        f.Seconds(5);
        Assert.False(f.Ads.InterstitialReady);
        Assert.Empty(f.Named("ov_ad_request"));
        Assert.Single(f.Named("session_start"));
        // The routine must return within a second instead of waiting for an advertisement that
        // cannot come, and LastAdShown tells the caller that none was shown.
        f.Run(f.Service.CoShowInterstitial(), maxSeconds: 1);
        Assert.False(f.Service.LastAdShown);
    }

    [Fact]
    public void The_analytics_queue_is_bounded_when_analytics_never_starts()
    {
        using var f = new ServiceFixture(boot: false);
        var analytics = new AnalyticsWrapper(new FileWriter(), null);
        // Goes 50 events over the bound. The count stays at the bound, and the 50 drops give one
        // warning, not 50.
        for (var i = 0; i < AnalyticsWrapper.MaxQueuedEvents + 50; i++) analytics.AddEvent("e" + i, []);
        Assert.Equal(AnalyticsWrapper.MaxQueuedEvents, analytics.QueuedCount);
        Assert.Single(f.Test.Messages, m => m.Type == LogType.Warning && m.Text.Contains("oldest are dropped"));
    }

    [Fact]
    public void Services_of_an_earlier_host_read_as_absent()
    {
        // The first host is disposed at the end of this line. The TestHost made next boots no
        // services, so Core must not hand out those of the old one.
        using (new ServiceFixture()) Assert.NotNull(Core.systemService);
        using var t = new TestHost();
        Assert.Null(Core.systemService);
        Assert.Null(Core.adUseCase);
        Assert.Null(Core.scalabilityAdWrapper);
    }
}
