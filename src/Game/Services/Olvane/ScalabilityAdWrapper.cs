/*
 * Starts the mediation and attribution SDKs once and then reacts to their callbacks. EnsureStarted
 * does the start-up and is called from Start and from the public methods that need it, so
 * whichever comes first triggers it. When mediation reports that it is initialised, the banner is
 * shown and the first interstitial loaded; CoShowInterstitial shows that one and waits on
 * _playingInterstitial until OnInterstitialEnded loads the next and clears the flag. Update sends
 * the periodic engagement event and, in a development run, watches for the debugger gesture. A
 * missing key or token turns off just the feature that needs it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;
using Olvane.Sdk;

namespace Olvane;

/// <summary>
/// Brings up the ad-mediation and attribution SDKs: the SDK key and initialisation, the bottom banner,
/// an interstitial kept loaded for its own show routine, attribution events (start, engagement every
/// 30 s of play, levels), ad revenue for attribution, and the install attribution the system service
/// forwards once.
/// </summary>
public sealed class ScalabilityAdWrapper : Component
{
    const float DebuggerHoldSeconds = 10f;

    public sealed record AttributionInfo(
        string AdId, string Network, string AdGroup, string Campaign, string Creative, string ClickLabel,
        string TrackerName, string TrackerToken, string CostType, double? CostAmount, string CostCurrency)
    {
        /// <summary>
        /// Contains the full identifier and token; use ToLogString for anything that is logged.
        /// </summary>
        public override string ToString() => Format(AdId, TrackerToken);

        /// <summary>The text form with the advertising identifier and tracker token masked, for the log.</summary>
        public string ToLogString() => Format(Mask(AdId), Mask(TrackerToken));

        string Format(string adId, string trackerToken)
        {
            var s = new StringBuilder("[AttributeionInfo]\n");
            void Line(string name, object? v) => s.AppendFormat(CultureInfo.InvariantCulture, "\t{0}: {1}\n", name, v);
            Line("AdId", adId);
            Line("Network", Network);
            Line("AdGroup", AdGroup);
            Line("Campaign", Campaign);
            Line("Creative", Creative);
            Line("ClickLabel", ClickLabel);
            Line("TrackerName", TrackerName);
            Line("TrackerToken", trackerToken);
            Line("CostType", CostType);
            // A missing amount prints as 0 here, while the CostAmount property keeps null, so the
            // text cannot tell the two apart.
            Line("CostAmount", CostAmount ?? 0);
            Line("CostCurrency", CostCurrency);
            return s.ToString();
        }
    }

    /// <summary>
    /// Must be set before the first EnsureStarted, which uses it without a null check.
    /// </summary>
    public HiddenCommand hiddenCommand = null!;
    public float engagementEventInterval = 30f;
    /// <summary>
    /// Must be true before CoShowInterstitial runs, or that routine throws.
    /// </summary>
    public bool showInterstitial;

    /// <summary>
    /// The base key set, which answers null for every key, stands here until EnsureStarted puts the
    /// build's keys in its place.
    /// </summary>
    AdKeys _adKeys = new();
    string _adPlacement = "";
    float _time;
    bool _playingInterstitial;
    bool _startCalled;
    // The debugger lists the SDK's units and state: a development aid that only a development run has.
    bool _openMediationDebugger;
    float _debuggerTime;

    public AttributionInfo? Attribution { get; private set; }
    public bool mediationSdkInitComplete { get; private set; }

    /// <summary>Initialisation was skipped for want of an SDK key: advertisements stay off, the rest of start-up goes on.</summary>
    public bool mediationSdkInitSkipped { get; private set; }
    public string adPlacement => _adPlacement;
    public float debuggerTime => _debuggerTime;

    static LocalSdk Sdk => LocalSdk.For(EngineHost.Current);

    protected override void Start() => EnsureStarted();

    public void EnsureStarted()
    {
        if (_startCalled) return;
        // Set before the work, because SendAttributionEvent below calls EnsureStarted again; set
        // at the end, the two would call each other without end.
        _startCalled = true;
        _openMediationDebugger = DebugRun.IsOn(EngineHost.Current);
        var sdk = Sdk;
        hiddenCommand.onMatch = () => { if (mediationSdkInitComplete) sdk.Mediation.ShowMediationDebugger(); };
        _adKeys = AdKeys.Instantiate();
        if (string.IsNullOrEmpty(_adKeys.MediationSdkKey))
        {
            // Complete is set as well as skipped, so code that waits for completion goes on; check
            // mediationSdkInitSkipped to tell the cases apart.
            mediationSdkInitComplete = true;
            mediationSdkInitSkipped = true;
            Log.Error("ScalabilityAdWrapper: the mediation SDK key is missing; its initialisation is skipped.");
        }
        else
        {
            mediationSdkInitComplete = false;
            try
            {
                var m = sdk.Mediation;
                // Handlers are attached before InitializeSdk, so a callback raised during that
                // call is not missed. An exception in this block is logged and attribution still
                // starts below.
                m.OnSdkInitialized += OnMediationSdkInitialized;
                m.OnInterstitialRevenuePaid += (_, info) => OnRevenuePaid(info);
                m.OnRewardedRevenuePaid += (_, info) => OnRevenuePaid(info);
                m.OnBannerRevenuePaid += (_, info) => OnRevenuePaid(info);
                m.SetSdkKey(_adKeys.MediationSdkKey);
                m.InitializeSdk();
            }
            catch (Exception e) { Log.Exception(e); }
        }
        // DelayStart goes with the ReleaseFirstSessionDelay call in OnMediationSdkInitialized.
        sdk.Attribution.Start(new AttributionConfig(_adKeys.AttributionAppToken ?? "", AttributionSdk.EnvironmentProduction,
            CostDataInAttribution: true, DelayStart: true, OnAttributionChanged, TrackingAuthorizationWaitSeconds: 60));
        SendAttributionEvent(_adKeys.AttributionSessionStartEventToken);
        _adPlacement = AdService.PlacementName(Core.systemService?.StartVer ?? "");
    }

    void OnMediationSdkInitialized()
    {
        mediationSdkInitComplete = true;
        var sdk = Sdk;
        sdk.Attribution.ReleaseFirstSessionDelay();
        if (!string.IsNullOrEmpty(_adKeys.BannerAdUnitId))
        {
            var banner = _adKeys.BannerAdUnitId;
            sdk.Mediation.CreateBanner(banner);
            sdk.Mediation.SetBannerPlacement(banner, _adPlacement);
            sdk.Mediation.SetBannerBackgroundColor(banner, new Color(1, 1, 1, 0.8f));
            sdk.Mediation.ShowBanner(banner);
        }
        // Without an interstitial unit nothing is loaded and the end handlers are not attached;
        // the banner above does not depend on it.
        if (string.IsNullOrEmpty(_adKeys.InterstitialAdUnitId)) return;
        sdk.Mediation.OnInterstitialHidden += (_, _) => OnInterstitialEnded();
        // A failed display ends the same way as a closed one, or CoShowInterstitial would wait
        // forever for an ad that never appeared.
        sdk.Mediation.OnInterstitialDisplayFailed += (_, _, _) => OnInterstitialEnded();
        SendInterstitialRequestEvent("init");
        sdk.Mediation.LoadInterstitial(_adKeys.InterstitialAdUnitId);
    }

    void SendInterstitialRequestEvent(string trigger)
    {
        // Sends nothing while the system service or its analytics is missing. The event name and
        // parameter names must match the ov_ad_request entry in AnalyticsVocabulary, or a warning
        // is logged.
        if (Core.systemService is not { Analytics: { } analytics } service) return;
        analytics.AddEventWithoutAttribution("ov_ad_request",
        [
            new("ad_format", "interstitial"), new("source", "scalability"), new("trigger", trigger),
            new("attempt", 1L), new("total_play_time", service.TotalPlayTime),
        ]);
    }

    void OnInterstitialEnded()
    {
        SendInterstitialRequestEvent("after_show");
        // The unit id cannot be null here: the handlers that lead here are attached only after it
        // was checked.
        Sdk.Mediation.LoadInterstitial(_adKeys.InterstitialAdUnitId!);
        _playingInterstitial = false;
    }

    /// <summary>
    /// As an iterator it runs nothing until first advanced, so the exception for a missing flag
    /// appears then and not at the call. When no interstitial is ready it finishes without waiting
    /// a frame.
    /// </summary>
    public IEnumerator CoShowInterstitial()
    {
        EnsureStarted();
        if (!showInterstitial) throw new InvalidOperationException("ScalabiliryAdWrapper.CoShowInterstitial: enable 'showInterstitial' flag.");
        var m = Sdk.Mediation;
        if (m.IsInitialized && !string.IsNullOrEmpty(_adKeys.InterstitialAdUnitId) && m.IsInterstitialReady(_adKeys.InterstitialAdUnitId))
        {
            // Set before the show call: if the display failed during that call, the handler would
            // clear the flag first, and setting it afterwards would leave the loop below waiting
            // forever.
            _playingInterstitial = true;
            m.ShowInterstitial(_adKeys.InterstitialAdUnitId, _adPlacement);
        }
        while (_playingInterstitial) yield return null;
    }

    void OnRevenuePaid(AdInfo info) =>
        Sdk.Attribution.TrackAdRevenue(AttributionSdk.AdRevenueSourceMediation, info.Revenue, "USD", info.NetworkName, info.AdUnitIdentifier, info.Placement);

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (_time >= engagementEventInterval)
        {
            SendAttributionEvent(_adKeys.AttributionEngagementEventToken);
            // Subtracting keeps the remainder, so the interval does not drift: 30.01 leaves 0.01.
            // At most one event goes out per frame; after a 70 s step, 40 s remain and the next
            // frame sends another.
            _time -= engagementEventInterval;
        }
        if (_openMediationDebugger) CheckDebuggerGesture();
    }

    /// <summary>Four touches held in the four corners for 10 s open the mediation debugger.</summary>
    void CheckDebuggerGesture()
    {
        var device = EngineHost.Current.Device;
        int width = device.RenderWidth, height = device.RenderHeight;
        // Each corner area is a quarter of the width by a quarter of the height. At 1080 by 1920
        // that is 270 by 480, so a touch at (100, 1900) sets bit 1.
        int qw = width / 4, qh = height / 4;
        var corners = 0;
        var touches = 0;
        foreach (var p in UiSystem.For(EngineHost.Current).Pointers)
        {
            if (!p.IsPressed) continue;
            touches++;
            var (x, y) = (p.Position.X, p.Position.Y);
            if (x <= qw && y >= height - qh) corners |= 1;
            else if (x >= width - qw && y >= height - qh) corners |= 2;
            else if (x <= qw && y <= qh) corners |= 4;
            else if (x >= width - qw && y <= qh) corners |= 8;
        }
        // 15 is 1 + 2 + 4 + 8, all corners taken. With exactly four touches that means one in
        // each; a fifth touch or a lifted finger restarts the hold.
        if (touches == 4 && corners == 15)
        {
            _debuggerTime += Time.DeltaTime;
            if (_debuggerTime > DebuggerHoldSeconds)
            {
                // Starting from zero again means that holding on reopens the debugger only after
                // another full hold.
                _debuggerTime = 0;
                Sdk.Mediation.ShowMediationDebugger();
            }
        }
        else _debuggerTime = 0;
    }

    public void SendAttributionEvent(string? token)
    {
        EnsureStarted();
        if (string.IsNullOrEmpty(token)) return;
        Sdk.Attribution.TrackEvent(token);
    }

    public void OnLevelStart()
    {
        // SendAttributionEvent also ensures the start, but its argument is evaluated before that.
        // Without this call a first use would read the token from the base key set and send
        // nothing.
        EnsureStarted();
        SendAttributionEvent(_adKeys.AttributionLevelStartEventToken);
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        SendAttributionEvent(_adKeys.AttributionLevelEndEventToken);
        // The loop event comes in addition to the level-end event, after it.
        if (justLooped) SendAttributionEvent(_adKeys.AttributionLevelLoopEventToken);
    }

    /// <summary>
    /// Attribution changes only once the identifier has arrived; until then it keeps its earlier
    /// value, null at first. The stored record holds the full identifier and token, the log masked
    /// ones.
    /// </summary>
    void OnAttributionChanged(AttributionData data) =>
        Sdk.Attribution.GetAdid(adid =>
        {
            Attribution = new AttributionInfo(adid, data.Network, data.Adgroup, data.Campaign, data.Creative, data.ClickLabel,
                data.TrackerName, data.TrackerToken, data.CostType, data.CostAmount, data.CostCurrency);
            Log.Info("Attribution changed:\n\tAdGroup: " + data.Adgroup + "\n\tAdId: " + Mask(adid) + "\n\tCampaign: " + data.Campaign
                     + "\n\tClickLabel: " + data.ClickLabel + "\n\tCostAmount: " + (data.CostAmount ?? 0).ToString(CultureInfo.InvariantCulture)
                     + "\n\tCostCurrency: " + data.CostCurrency + "\n\tCostType: " + data.CostType + "\n\tCreative: " + data.Creative
                     + "\n\tNetwork: " + data.Network + "\n\tTrackerName: " + data.TrackerName + "\n\tTrackerToken: " + Mask(data.TrackerToken));
        });

    /// <summary>Identifiers in the log keep only their last four characters.</summary>
    static string Mask(string? id) => string.IsNullOrEmpty(id) ? "" : id.Length <= 4 ? "****" : new string('*', id.Length - 4) + id[^4..];
}
