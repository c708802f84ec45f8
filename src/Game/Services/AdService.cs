/*
 * Loads and shows advertisements through the mediation SDK, one at a time. CoStart waits for the
 * SDK, reads the keys and subscribes to its events; until then ManualUpdate returns early.
 * ManualUpdate, meant to be called every frame, counts down the load timers, sends requests and
 * polls for readiness. CoShowInterstitial and CoShowRewarded set Playing and wait until an SDK
 * event or the emergency button clears it. Interstitials queue themselves again after each
 * showing, while rewarded ones are first loaded when LoadRewarded is called.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.Sdk;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>
/// Drives interstitial, rewarded and banner advertisements. Each format's load timer doubles as its
/// state: ready above 1e10, queued (counting down real seconds) above 0, loading above −1e10, else
/// idle. Failed loads back off 2, 4 … 64 s; readiness is polled once a second; an advertisement that
/// never reports its end is escaped through the emergency button after 5 s.
/// </summary>
public sealed class AdService : Component
{
    const float Ready = float.MaxValue;
    const float Idle = float.MinValue;
    const float ReadyThreshold = 1e10f;
    /// <summary>
    /// Must be above 0, since 0 already means loading. It is small enough that an ordinary frame
    /// uses it up and sends the request.
    /// </summary>
    const float QueueNow = 0.001f;

    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;
    public Button emergencyNextButton = null!;

    SystemService _systemService = null!;
    AnalyticsWrapper _analytics = null!;
    AdKeys? _adKeys;
    /// <summary>
    /// Failures in a row. Polling resets a count when its advertisement is ready, and a request
    /// made offline resets it too.
    /// </summary>
    int _interstitialLoadFailCount, _rewardedLoadFailCount;
    float _interstitialLoadTimer, _rewardedLoadTimer, _loadStateCheckTimer;
    bool _bannerDisableRequested;
    string _adPlacement = "";
    /// <summary>
    /// Why the next request is sent, for the request event: "init", "retry", "manual" or
    /// "after_show".
    /// </summary>
    string? _interstitialLoadTrigger, _rewardedLoadTrigger;

    public bool Playing { get; private set; }
    /// <summary>
    /// Cleared when a showing begins and set when the advertisement is hidden or the emergency
    /// button is clicked. It stays false when nothing was ready or the display failed.
    /// </summary>
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool NeedGdprDialog { get; private set; }
    public string adPlacement => _adPlacement;

    public float interstitialLoadTimer => _interstitialLoadTimer;
    public float rewardedLoadTimer => _rewardedLoadTimer;
    public bool InterstitialReady => IsReady(_interstitialLoadTimer);
    public bool RewardedReady => IsReady(_rewardedLoadTimer);
    public bool IsInterstitialQueued => IsQueued(_interstitialLoadTimer);
    public bool IsRewardedQueued => IsQueued(_rewardedLoadTimer);
    public bool IsInterstitialLoading => IsLoading(_interstitialLoadTimer);
    public bool IsRewardedLoading => IsLoading(_rewardedLoadTimer);

    public static bool IsReady(float timer) => timer > ReadyThreshold;
    /// <summary>
    /// Also true while loading, as the range runs below 0; IsWaiting is the test for a countdown. A
    /// timer of 4 is queued and waiting, 0 is queued and loading, and the Ready and Idle values are
    /// neither.
    /// </summary>
    public static bool IsQueued(float timer) => timer > -ReadyThreshold && timer <= ReadyThreshold;
    public static bool IsLoading(float timer) => timer > -ReadyThreshold && timer <= 0;
    public static bool IsWaiting(float timer) => timer > 0 && timer <= ReadyThreshold;

    /// <summary>Where a player would click the emergency button, in screen pixels; null while it is hidden.</summary>
    public Vector2? EmergencyButtonScreenPoint =>
        emergencyNextButton.IsAlive() && emergencyNextButton.GameObject.ActiveInHierarchy
            ? new Vector2(emergencyNextButton.GameObject.RectTransform.WorldCenter.X, emergencyNextButton.GameObject.RectTransform.WorldCenter.Y)
            : null;

    static MediationSdk Sdk => LocalSdk.For(EngineHost.Current).Mediation;

    /// <summary>
    /// Run it once: each run adds the click listener and the SDK handlers again. The emergency
    /// button must be assigned beforehand.
    /// </summary>
    public IEnumerator CoStart(SystemService systemService, AnalyticsWrapper analytics)
    {
        // The field's default of 0 would read as loading, and LoadRewarded would then refuse to
        // queue anything.
        _rewardedLoadTimer = Idle;
        _systemService = systemService;
        emergencyNextButton.OnClick.AddListener(OnClickEmergencyNextButton);
        emergencyNextButton.GameObject.SetActive(false);
        _analytics = analytics;
        _loadStateCheckTimer = checkLoadStateInterval;

        var sdk = Sdk;
        while (!sdk.IsInitialized && !InitializationSkipped) yield return null;

        // Without a mediation key nothing can load: every format stays off, but the rest of start-up goes on.
        _adKeys = sdk.IsInitialized ? AdKeys.Instantiate() : new AdKeys();
        if (!string.IsNullOrEmpty(_adKeys.BannerAdUnitId)) sdk.OnBannerRevenuePaid += (_, info) => OnRevenue("banner", info.Revenue);
        if (!string.IsNullOrEmpty(_adKeys.InterstitialAdUnitId))
        {
            sdk.OnInterstitialDisplayFailed += (_, _, _) => OnInterstitialDisplayFailed();
            sdk.OnInterstitialHidden += (_, _) => OnInterstitialHidden();
            sdk.OnInterstitialRevenuePaid += (_, info) => OnRevenue("interstitial", info.Revenue);
            sdk.OnInterstitialLoadFailed += (_, _) => OnInterstitialLoadFailed();
            _interstitialLoadTimer = QueueNow;
            _interstitialLoadTrigger = "init";
        }
        else _interstitialLoadTimer = Idle;
        if (!string.IsNullOrEmpty(_adKeys.RewardedAdUnitId))
        {
            sdk.OnRewardedDisplayFailed += (_, _, _) => OnRewardedDisplayFailed();
            sdk.OnRewardedHidden += (_, _) => OnRewardedHidden();
            sdk.OnRewardedRevenuePaid += (_, info) => OnRevenue("rewarded", info.Revenue);
            sdk.OnRewardedReceived += (_, _) => LastRewardedReceived = true;
            sdk.OnRewardedLoadFailed += (_, _) => OnRewardedLoadFailed();
        }

        var code = (sdk.CountryCode ?? "").ToUpperInvariant();
        // None of the three texts contains another, so each needs its own test. The code is
        // upper-cased first because the comparison is ordinal; a missing country code counts as
        // not in China.
        IsInChina = code.Contains("CN", StringComparison.Ordinal) || code.Contains("CHN", StringComparison.Ordinal) || code.Contains("CHINA", StringComparison.Ordinal);
        Log.Info("CountryCode: " + code + " isInChina=" + (IsInChina ? "True" : "False"));
        NeedGdprDialog = false;
        // The dialog is needed only when consent is missing and the SDK says that the rules apply.
        if (!sdk.HasUserConsent)
        {
            var state = sdk.ConsentDialogState;
            NeedGdprDialog = state == ConsentDialogState.Applies;
            Log.Info("ConsentDialogState: " + state);
        }
        _adPlacement = PlacementName(systemService.StartVer);
    }

    /// <summary>"[version]intr_{interval}s", shared with the attribution wrapper.</summary>
    public static string PlacementName(string startVer) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}]intr_{1}s", startVer, ABTest.GetInstInterval());

    static bool InitializationSkipped => Core.scalabilityAdWrapper is { mediationSdkInitSkipped: true };

    public void ManualUpdate()
    {
        if (_adKeys is null) return;
        var dt = Time.UnscaledDeltaTime;
        // IsQueued covers loading too, so the rewarded countdown stands still until the
        // interstitial is ready or idle. The two formats therefore do not start loading side by
        // side.
        if (IsQueued(_interstitialLoadTimer))
        {
            if (_interstitialLoadTimer > 0 && (_interstitialLoadTimer -= dt) <= 0) RequestInterstitial();
        }
        else if (IsWaiting(_rewardedLoadTimer) && (_rewardedLoadTimer -= dt) <= 0) RequestRewarded();

        // Readiness is found by this poll, not by an event, so a loaded advertisement may be
        // noticed up to one interval late.
        if ((_loadStateCheckTimer -= dt) <= 0)
        {
            if (IsLoading(_rewardedLoadTimer) && Unit(_adKeys.RewardedAdUnitId) is { } r && Sdk.IsRewardedAdReady(r))
            {
                _rewardedLoadFailCount = 0;
                _rewardedLoadTimer = Ready;
            }
            if (IsLoading(_interstitialLoadTimer) && Unit(_adKeys.InterstitialAdUnitId) is { } i && Sdk.IsInterstitialReady(i))
            {
                _interstitialLoadFailCount = 0;
                _interstitialLoadTimer = Ready;
            }
            _loadStateCheckTimer = checkLoadStateInterval;
        }

        // The request stays pending until the keys are known and include a banner unit, so
        // HideBanner may be called before start-up ends.
        if (_bannerDisableRequested && Unit(_adKeys.BannerAdUnitId) is { } banner)
        {
            Sdk.HideBanner(banner);
            _bannerDisableRequested = false;
        }
    }

    static string? Unit(string? id) => string.IsNullOrEmpty(id) ? null : id;

    static bool Online => EngineHost.Current.Device.Reachability != InternetReachability.NotReachable;

    void RequestInterstitial()
    {
        // Offline, no request or event is sent. The count goes to 0 and the failure handler raises
        // it to 1, so the next try comes after 2 s however many tries came before.
        if (!Online)
        {
            _interstitialLoadFailCount = 0;
            OnInterstitialLoadFailed();
            return;
        }
        // The attempt number counts from 1: after two failures in a row this is attempt 3.
        SendRequestEvent("interstitial", _interstitialLoadTrigger, _interstitialLoadFailCount + 1);
        Sdk.LoadInterstitial(_adKeys!.InterstitialAdUnitId!);
        _interstitialLoadTimer = 0;
        Log.Info("LoadInterstitial");
    }

    void RequestRewarded()
    {
        if (!Online)
        {
            _rewardedLoadFailCount = 0;
            OnRewardedLoadFailed();
            return;
        }
        SendRequestEvent("rewarded", _rewardedLoadTrigger, _rewardedLoadFailCount + 1);
        Sdk.LoadRewardedAd(_adKeys!.RewardedAdUnitId!);
        _rewardedLoadTimer = 0;
        Log.Info("LoadRewarded");
    }

    void SendRequestEvent(string format, string? trigger, int attempt) =>
        _analytics.AddEventWithoutAttribution("ov_ad_request",
        [
            new("ad_format", format), new("source", "ad_service"), new("trigger", trigger ?? ""),
            new("attempt", (long)attempt), new("total_play_time", _systemService.TotalPlayTime),
        ]);

    void OnInterstitialLoadFailed()
    {
        _interstitialLoadFailCount = SaturatingIncrement(_interstitialLoadFailCount);
        _interstitialLoadTimer = BackOff(_interstitialLoadFailCount);
        _interstitialLoadTrigger = "retry";
        Log.Info("Interstitial Load Failed: " + _interstitialLoadFailCount.ToString(CultureInfo.InvariantCulture) + " t=" + _interstitialLoadTimer.ToString(CultureInfo.InvariantCulture));
    }

    void OnRewardedLoadFailed()
    {
        _rewardedLoadFailCount = SaturatingIncrement(_rewardedLoadFailCount);
        _rewardedLoadTimer = BackOff(_rewardedLoadFailCount);
        _rewardedLoadTrigger = "retry";
        Log.Info("Rewarded Load Failed: " + _rewardedLoadFailCount.ToString(CultureInfo.InvariantCulture) + " t=" + _rewardedLoadTimer.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds before the next try after <paramref name="failures"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float BackOff(int failures) => MathF.Pow(2, Math.Min(failures, 6));

    /// <summary>
    /// Wrapping to a negative count would make BackOff return 0, which the timer reads as loading
    /// instead of a wait.
    /// </summary>
    static int SaturatingIncrement(int n) => n == int.MaxValue ? n : n + 1;

    /// <summary>
    /// Does nothing when an advertisement is ready or loading. During a back-off it cuts the wait
    /// short, for example from 64 s to the next frame or so, but keeps the failure count.
    /// </summary>
    public void LoadRewarded()
    {
        Log.Info("LoadRewarded: " + (IsRewardedLoading ? "True" : "False") + " " + (RewardedReady ? "True" : "False") + " T=" + _rewardedLoadTimer.ToString(CultureInfo.InvariantCulture));
        if (RewardedReady || IsRewardedLoading) return;
        // Without a rewarded unit the format is off; before start-up ends the keys are not known yet.
        if (_adKeys is null || Unit(_adKeys.RewardedAdUnitId) is null) return;
        _rewardedLoadTimer = QueueNow;
        _rewardedLoadTrigger = "manual";
    }

    public IEnumerator CoShowInterstitial()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        if (_adKeys is not null && Unit(_adKeys.InterstitialAdUnitId) is { } unit)
        {
            if (InterstitialReady)
            {
                // Set before the SDK call, so that an end reported during that call is not
                // overwritten, which would leave the wait running.
                Playing = true;
                Sdk.ShowInterstitial(unit, _adPlacement);
                yield return CoWaitForAd();
            }
            else _analytics.AddEvent("ov_interstitial_not_ready", []);
        }
        emergencyNextButton.GameObject.SetActive(false);
    }

    /// <summary>
    /// Shows a rewarded advertisement. <paramref name="onResult"/> hears true only when this very call
    /// showed one that paid its reward: the shared <see cref="LastRewardedReceived"/> may still hold an
    /// earlier advertisement's answer when this call found another one playing.
    /// </summary>
    public IEnumerator CoShowRewarded(Action<bool>? onResult = null)
    {
        if (Playing)
        {
            onResult?.Invoke(false);
            yield break;
        }
        Playing = false;
        LastAdShown = false;
        LastRewardedReceived = false;
        var shown = false;
        if (_adKeys is not null && Unit(_adKeys.RewardedAdUnitId) is { } unit && RewardedReady)
        {
            Playing = true;
            shown = true;
            Sdk.ShowRewardedAd(unit, _adPlacement);
            yield return CoWaitForAd();
        }
        // Hides the button on every way out of the wait, as it may have appeared before the SDK
        // reported the end.
        emergencyNextButton.GameObject.SetActive(false);
        onResult?.Invoke(shown && LastRewardedReceived);
    }

    IEnumerator CoWaitForAd()
    {
        var elapsed = 0f;
        while (Playing)
        {
            // Unscaled time keeps this running even when the game's time scale is 0.
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= emergencyNextButtonWaitTime && !emergencyNextButton.GameObject.ActiveSelf)
                emergencyNextButton.GameObject.SetActive(true);
            yield return null;
        }
    }

    void OnInterstitialHidden()
    {
        Playing = false;
        // Queues the next interstitial straight away, without back-off.
        _interstitialLoadTimer = QueueNow;
        _interstitialLoadTrigger = "after_show";
        LastAdShown = true;
        _systemService.OnInterstitialAdEnd();
    }

    /// <summary>
    /// LastAdShown stays false and the system service is not told of an end, since nothing was
    /// shown.
    /// </summary>
    void OnInterstitialDisplayFailed()
    {
        _analytics.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        _interstitialLoadTimer = QueueNow;
        _interstitialLoadTrigger = "after_show";
    }

    void OnRewardedHidden()
    {
        var received = LastRewardedReceived;
        Playing = false;
        // Idle has to come before LoadRewarded, which returns at once while the timer still says
        // ready. After a paid reward the format stays idle until someone asks for another; without
        // one it is queued again here.
        _rewardedLoadTimer = Idle;
        if (!received) LoadRewarded();
        LastAdShown = true;
        _systemService.OnRewardedAdEnd();
    }

    void OnRewardedDisplayFailed()
    {
        _analytics.AddErrorEvent("AddService.RewardedDisplayFailed");
        var received = LastRewardedReceived;
        Playing = false;
        _rewardedLoadTimer = Idle;
        if (!received) LoadRewarded();
    }

    /// <summary>
    /// Clearing Playing lets CoWaitForAd finish. The click counts as shown, but it sets no reward
    /// and leaves the load timers alone.
    /// </summary>
    void OnClickEmergencyNextButton()
    {
        Playing = false;
        LastAdShown = true;
        emergencyNextButton.GameObject.SetActive(false);
    }

    void OnRevenue(string placement, double revenue)
    {
        // Only positive amounts are reported, so an unpaid showing adds no event.
        if (revenue <= 0) return;
        _analytics.AddEvent("ov_revenue", [new("placement", placement), new("revenue", revenue)]);
    }

    public void HideBanner() => _bannerDisableRequested = true;

    public void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    /// <summary>The conversion value: rewarded × 1.4 + interstitials, rounded half to even, at most 63.</summary>
    public static int CalcConversionValue(int interstitialCount, int rewardedCount)
    {
        // For example, 2 rewarded and 1 interstitial give 3.8, rounded to 4; 50 rewarded give 70,
        // capped at 63.
        var v = rewardedCount * 1.4f + interstitialCount;
        return (int)MathF.Min(MathF.Round(v, MidpointRounding.ToEven), 63);
    }
}
