/*
 * Boots the game through ServiceFixture and checks what the advertisement wrapper reports for
 * attribution, how a touch gesture opens the mediation debugger, and how the launcher creates the
 * wrapper. The attribution SDK writes JSON lines to a file in the device's data folder, so the
 * reporting tests step the host and then read that file back. The gesture test feeds pointer
 * events to the UI system and watches the wrapper's hold timer. Time.TimeScale is static, so a
 * test that changes it must put it back.
 */
using System.Numerics;
using System.Text.Json;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane;
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public sealed class AttributionWrapperTests
{
    /// <summary>
    /// The tokens differ from one another, so an entry in the log shows which one was used. The
    /// three level tokens share the prefix "lv", which the first test filters on.
    /// </summary>
    static readonly AdKeysXXX.File Keys = new()
    {
        MediationSdkKey = new string('k', 86),
        InterstitialAdUnitId = "00000000000000a1",
        RewardedAdUnitId = "00000000000000b2",
        BannerAdUnitId = "00000000000000c3",
        AttributionAppToken = "apptoken0001",
        AttributionEngagementEventToken = "engage",
        AttributionLevelStartEventToken = "lvstart",
        AttributionLevelEndEventToken = "lvend",
        AttributionLevelLoopEventToken = "lvloop",
        AttributionSessionStartEventToken = "session",
    };

    /// <summary>
    /// Returns the event tokens in file order. A missing file counts as no events, and lines
    /// without an "event" property, such as ad revenue, are passed over.
    /// </summary>
    static List<string> AttributionEvents(ServiceFixture f)
    {
        var path = Path.Combine(f.Host.Device.DataFolder, Olvane.Sdk.AttributionSdk.FileName);
        if (!File.Exists(path)) return [];
        return File.ReadLines(path)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => e.GetProperty("event").GetString()!)
            .ToList();
    }

    [Fact]
    public void Attribution_events_follow_their_tokens_and_engagement_counts_scaled_play_time()
    {
        // The keys have to be registered before boot: the session event is already in the log at
        // the first assertion.
        using var f = new ServiceFixture(beforeBoot: h => h.Resources.Register(AdKeysXXX.ResourcePath, Keys));
        Assert.Equal(["session"], AttributionEvents(f));
        f.Seconds(61);
        Assert.Equal(2, AttributionEvents(f).Count(e => e == "engage"));

        // Two evenly spaced events in 61 s mean an interval of at most 30.5 s. If the next 40 s
        // counted, a third would be due by 91.5 s, well within 101 s.
        Time.TimeScale = 0;
        f.Seconds(40);
        Time.TimeScale = 1;
        Assert.Equal(2, AttributionEvents(f).Count(e => e == "engage"));

        var wrapper = Core.scalabilityAdWrapper!;
        wrapper.OnLevelStart();
        wrapper.OnLevelEnd(justLooped: true);
        f.Step(); // the file writer appends on the next pump
        // The game opens on the level-select screen: no level of its own has started yet.
        Assert.Equal(["lvstart", "lvend", "lvloop"], AttributionEvents(f).Where(e => e.StartsWith("lv", StringComparison.Ordinal)));
    }

    [Fact]
    public void Paid_impressions_reach_attribution_as_ad_revenue()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        f.Run(f.Service.CoShowInterstitial());
        var path = Path.Combine(f.Host.Device.DataFolder, Olvane.Sdk.AttributionSdk.FileName);
        var unit = AdKeys.Instantiate().InterstitialAdUnitId;
        // The ad unit is read only on revenue lines, because GetProperty throws when a property is
        // missing. Single also fails if the impression was reported twice.
        var revenue = File.ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.TryGetProperty("ad_revenue", out _) && e.GetProperty("ad_unit").GetString() == unit);
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());
        Assert.Equal(f.Ads.adPlacement, revenue.GetProperty("placement").GetString());
        Assert.True(revenue.GetProperty("revenue").GetDouble() > 0);
    }

    /// <summary>
    /// Sends presses without releases, so the touches stay held until the caller sends an Up with
    /// the same id. Ids count up from firstId.
    /// </summary>
    static void Press(ServiceFixture f, int firstId, params Vector2[] points)
    {
        var ui = UiSystem.For(f.Host);
        for (var i = 0; i < points.Length; i++) ui.Enqueue(new PointerInput(PointerAction.Down, firstId + i, points[i]));
    }

    [Fact]
    public void Four_touches_held_in_the_four_corners_for_ten_seconds_open_the_mediation_debugger_and_anything_else_resets_the_hold()
    {
        using var f = new ServiceFixture(debug: true);
        f.StepUntil(() => Core.scalabilityAdWrapper!.mediationSdkInitComplete, what: "the mediation SDK");
        var (w, h) = (f.Host.Device.RenderWidth, f.Host.Device.RenderHeight);
        // Screen points have y up, so the top corners lie at h - 5.
        Vector2 tl = new(5, h - 5), tr = new(w - 5, h - 5), bl = new(5, 5), br = new(w - 5, 5);
        var wrapper = Core.scalabilityAdWrapper!;

        // Four touches but three corners: the last, id 13, lands 3 pixels from the first. The
        // timer must stay at zero.
        Press(f, 10, tl, tr, bl, tl + new Vector2(3, 0));
        f.Seconds(1);
        Assert.Equal(0f, wrapper.debuggerTime);
        // The stray touch is lifted first; left down, it would make the next press a fifth touch.
        UiSystem.For(f.Host).Enqueue(new PointerInput(PointerAction.Up, 13, tl));
        f.Step();

        Press(f, 14, br);
        f.Seconds(5);
        Assert.True(wrapper.debuggerTime > 4.9f, wrapper.debuggerTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Null(f.Host.Scenes.FindObjectOfType<Olvane.Sdk.MediationDebuggerView>());
        // Together with the 5 s above this makes 10.2 s, just past the ten-second hold.
        f.Seconds(5.2f);
        Assert.NotNull(f.Host.Scenes.FindObjectOfType<Olvane.Sdk.MediationDebuggerView>());
    }

    [Fact]
    public void The_launcher_makes_a_persistent_wrapper_only_when_none_is_loaded()
    {
        // Without boot no wrapper exists yet, so the launchers alone decide how many are made.
        using var f = new ServiceFixture(boot: false);
        new GameObject("Launcher").AddComponent<ScalabilityAdWrapperLauncher>();
        new GameObject("Launcher2").AddComponent<ScalabilityAdWrapperLauncher>();
        f.Step(2);
        var wrapper = Assert.Single(f.Host.Scenes.Persistent.Roots, t => t.GameObject.GetComponent<ScalabilityAdWrapper>() is not null);
        Assert.Equal("ScalabilityAdWrapper", wrapper.GameObject.Name);
    }
}
