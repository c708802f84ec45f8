using BlobMerge.Engine;

namespace Olvane.Sdk;

public sealed record ErrorInfo(int Code, string Message);

/// <summary>
/// The local ad-mediation SDK: interstitial, rewarded and banner units. A load takes the configured
/// latency and fills with the configured rate; a shown advertisement is a house advertisement drawn over
/// the game. Callbacks are multicast events raised on the main thread.
/// </summary>
public sealed class MediationSdk
{
    public const string HouseNetwork = "BlobMerge House";
    public const int NoFillCode = 204;
    public const int NotReadyCode = -24;
    public const int DisplayFailedCode = -23;

    /// <summary>
    /// A unit goes Idle, Loading, Ready, Showing and back to Idle. No fill returns it from Loading
    /// to Idle, and a display failure from Ready to Idle, so it must be loaded again.
    /// </summary>
    enum UnitStatus { Idle, Loading, Ready, Showing }

    sealed class Unit(string id, AdFormat format)
    {
        public readonly string Id = id;
        public readonly AdFormat Format = format;
        public UnitStatus Status;
        public float LoadLeft;
        /// <summary>
        /// Drawn when the load is requested but acted on only when LoadLeft runs out.
        /// </summary>
        public bool WillFill;
        public string Placement = "";
    }

    readonly LocalSdk _sdk;
    readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    readonly List<Action> _due = new();
    string _sdkKey = "";
    float _initLeft = -1;
    HouseAdView? _showing;
    HouseBannerView? _banner;
    string _bannerUnit = "";
    bool _bannerWanted;
    bool _bannerFilled;
    // Real seconds until the banner's next load (a refresh) answers; below 0 while there is no banner.
    float _bannerLoadLeft = -1;
    MediationDebuggerView? _debugger;

    internal MediationSdk(LocalSdk sdk)
    {
        _sdk = sdk;
        // Copied once, so later changes to the setting do not reach it; SetHasUserConsent does.
        // CountryCode and the consent platform flag read the settings live.
        HasUserConsent = sdk.Settings.hasUserConsent;
    }

    public bool IsInitialized { get; private set; }
    public string CountryCode => _sdk.Settings.countryCode;
    public ConsentDialogState ConsentDialogState =>
        Enum.TryParse<ConsentDialogState>(_sdk.Settings.consentDialogState, out var s) ? s : ConsentDialogState.Unknown;
    public bool HasUserConsent { get; private set; }
    public bool IsConsentPlatformConfigured => _sdk.Settings.consentPlatformConfigured;

    /// <summary>The house advertisement on screen, if any (the bot closes it like a player).</summary>
    public HouseAdView? Showing => _showing.IsAlive() ? _showing : null;

    public event Action? OnSdkInitialized;
    public event Action<string, ErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, ErrorInfo, AdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo>? OnInterstitialHidden;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, ErrorInfo>? OnRewardedLoadFailed;
    public event Action<string, ErrorInfo, AdInfo>? OnRewardedDisplayFailed;
    public event Action<string, AdInfo>? OnRewardedHidden;
    public event Action<string, AdInfo>? OnRewardedRevenuePaid;
    public event Action<string, AdInfo>? OnRewardedReceived;
    public event Action<string, AdInfo>? OnBannerRevenuePaid;

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    /// <summary>Starts initialising; without a key the SDK never reports itself initialised.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || _initLeft >= 0) return;
        if (_sdkKey.Length == 0)
        {
            _sdk.Log.Error("Mediation SDK: initialisation needs an SDK key.");
            return;
        }
        _initLeft = _sdk.Settings.initSeconds;
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    /// <summary>The local SDK has no consent flow of its own: it completes at once without an error.</summary>
    public void ShowConsentFlowForExistingUser(Action<ErrorInfo?> onComplete) => _due.Add(() => onComplete(null));

    public void ShowMediationDebugger()
    {
        if (_debugger.IsAlive()) return;
        _debugger = MediationDebuggerView.Open(this);
    }

    /// <summary>The units the SDK knows, with their state, for the mediation debugger.</summary>
    public IEnumerable<(string Unit, AdFormat Format, string State)> DescribeUnits() =>
        _units.Values.Select(u => (u.Id, u.Format, u.Status.ToString()));

    public void LoadInterstitial(string unit) => Load(unit, AdFormat.Interstitial);
    public void LoadRewardedAd(string unit) => Load(unit, AdFormat.Rewarded);
    public bool IsInterstitialReady(string unit) => IsReady(unit, AdFormat.Interstitial);
    public bool IsRewardedAdReady(string unit) => IsReady(unit, AdFormat.Rewarded);
    public void ShowInterstitial(string unit, string placement, string? customData = null) => Show(unit, AdFormat.Interstitial, placement);
    public void ShowRewardedAd(string unit, string placement, string? customData = null) => Show(unit, AdFormat.Rewarded, placement);

    /// <summary>
    /// Creates the banner and starts loading it. Each load, and each refresh after it, fills as the other
    /// formats do and needs the network: without a fill the strip stays hidden and nothing is paid.
    /// </summary>
    public void CreateBanner(string unit)
    {
        if (string.IsNullOrEmpty(unit) || _sdk.Settings.noAds) return;
        UnitOf(unit, AdFormat.Banner);
        if (_banner.IsAlive()) return;
        _banner = HouseBannerView.Create();
        _bannerUnit = unit;
        _bannerFilled = false;
        _bannerLoadLeft = _sdk.Settings.loadLatency;
    }

    /// <summary>True while the strip is on screen: asked for and holding a filled advertisement.</summary>
    public bool BannerShowing => _banner.IsAlive() && _banner!.GameObject.ActiveSelf;

    public void SetBannerPlacement(string unit, string placement) => UnitOf(unit, AdFormat.Banner).Placement = placement ?? "";
    public void SetBannerBackgroundColor(string unit, Color color) { if (_banner.IsAlive()) _banner!.Background = color; }

    public void ShowBanner(string unit)
    {
        _bannerWanted = true;
        ApplyBanner();
    }

    public void HideBanner(string unit)
    {
        _bannerWanted = false;
        ApplyBanner();
    }

    void ApplyBanner()
    {
        if (_banner.IsAlive()) _banner!.GameObject.SetActive(_bannerWanted && _bannerFilled);
    }

    void TickBanner(float dt)
    {
        if (!_banner.IsAlive() || _bannerLoadLeft < 0 || (_bannerLoadLeft -= dt) >= 0) return;
        _bannerLoadLeft = MathF.Max(1f, _sdk.Settings.bannerRefreshSeconds);
        var online = _sdk.Host.Device.Reachability != InternetReachability.NotReachable;
        _bannerFilled = online && !_sdk.Settings.noAds && _sdk.Chance(_sdk.Settings.fillRate);
        UnitOf(_bannerUnit, AdFormat.Banner).Status = _bannerFilled ? UnitStatus.Ready : UnitStatus.Idle;
        ApplyBanner();
        // An impression is paid only for a filled banner that is on screen.
        if (BannerShowing) Invoke(() => BannerRefreshed(_bannerUnit));
    }

    /// <summary>
    /// The first call for an id fixes its format; later calls return the same unit whatever format
    /// they pass. IsReady therefore checks the format as well.
    /// </summary>
    Unit UnitOf(string id, AdFormat format)
    {
        if (!_units.TryGetValue(id, out var unit)) _units[id] = unit = new Unit(id, format);
        return unit;
    }

    void Load(string id, AdFormat format)
    {
        if (string.IsNullOrEmpty(id) || !IsInitialized) return;
        var unit = UnitOf(id, format);
        // A repeated request is dropped without an event, so it neither restarts the countdown nor
        // draws the fill again.
        if (unit.Status is UnitStatus.Loading or UnitStatus.Ready or UnitStatus.Showing) return;
        unit.Status = UnitStatus.Loading;
        unit.LoadLeft = _sdk.Settings.loadLatency;
        // With noAds set the draw is skipped altogether. Otherwise a fillRate of 0.9 fills about
        // nine requests in ten.
        unit.WillFill = !_sdk.Settings.noAds && _sdk.Chance(_sdk.Settings.fillRate);
    }

    bool IsReady(string id, AdFormat format) =>
        !string.IsNullOrEmpty(id) && _units.TryGetValue(id, out var u) && u.Format == format && u.Status == UnitStatus.Ready;

    void Show(string id, AdFormat format, string placement)
    {
        // Built before any check so that a failure can be reported even for a null id, which
        // becomes an empty one.
        var info = new AdInfo(id ?? "", format, HouseNetwork, placement ?? "", 0);
        // Only one full-screen advertisement may be open, so a ready unit is also refused while
        // another shows; it stays Ready and can be shown later.
        if (!IsReady(id!, format) || Showing is not null)
        {
            _due.Add(() => RaiseDisplayFailed(format, info, new ErrorInfo(NotReadyCode, "The advertisement is not ready.")));
            return;
        }
        var unit = _units[id!];
        if (_sdk.Chance(_sdk.Settings.displayFailRate))
        {
            unit.Status = UnitStatus.Idle;
            _due.Add(() => RaiseDisplayFailed(format, info, new ErrorInfo(DisplayFailedCode, "The house advertisement could not be displayed.")));
            return;
        }
        unit.Status = UnitStatus.Showing;
        unit.Placement = info.Placement;
        var seconds = format == AdFormat.Rewarded ? _sdk.Settings.rewardedSeconds : _sdk.Settings.interstitialSeconds;
        // Decided on opening but applied only in Closed. The draws here share the services stream,
        // so adding or reordering one shifts the outcomes after it.
        var hangs = _sdk.Chance(_sdk.Settings.hangRate);
        _showing = HouseAdView.Open(format, seconds, _sdk.Settings.autoCloseSeconds, _sdk.Random,
            onCompleted: () => { if (format == AdFormat.Rewarded) OnRewardedReceived?.Invoke(id!, info); },
            onClosed: () => Closed(unit, info, hangs));
        // Revenue goes out on a copy during the Show call itself, once the advertisement is open,
        // and does not depend on it being watched to the end.
        var paid = info with { Revenue = _sdk.Settings.revenuePerImpression };
        if (format == AdFormat.Rewarded) OnRewardedRevenuePaid?.Invoke(id!, paid);
        else OnInterstitialRevenuePaid?.Invoke(id!, paid);
    }

    void Closed(Unit unit, AdInfo info, bool hangs)
    {
        // Status and _showing are reset before the event, so a handler can load this unit again or
        // show another at once. A hung advertisement frees its unit too.
        unit.Status = UnitStatus.Idle;
        _showing = null;
        // A hung advertisement leaves the screen but its closed notification never arrives.
        if (hangs)
        {
            _sdk.Log.Warning($"Mediation SDK: the {unit.Format} advertisement closed without telling the game.");
            return;
        }
        if (unit.Format == AdFormat.Rewarded) OnRewardedHidden?.Invoke(unit.Id, info);
        else OnInterstitialHidden?.Invoke(unit.Id, info);
    }

    void RaiseDisplayFailed(AdFormat format, AdInfo info, ErrorInfo error)
    {
        if (format == AdFormat.Rewarded) OnRewardedDisplayFailed?.Invoke(info.AdUnitIdentifier, error, info);
        else OnInterstitialDisplayFailed?.Invoke(info.AdUnitIdentifier, error, info);
    }

    void BannerRefreshed(string unit) =>
        OnBannerRevenuePaid?.Invoke(unit, new AdInfo(unit, AdFormat.Banner, HouseNetwork,
            _units.TryGetValue(unit, out var u) ? u.Placement : "", _sdk.Settings.revenuePerImpression / 10));

    internal void Tick(float dt)
    {
        if (_due.Count > 0)
        {
            var due = _due.ToArray();
            _due.Clear();
            foreach (var call in due) Invoke(call);
        }
        TickBanner(dt);
        if (_initLeft >= 0 && (_initLeft -= dt) < 0)
        {
            IsInitialized = true;
            Invoke(() => OnSdkInitialized?.Invoke());
        }
        foreach (var unit in _units.Values.ToArray())
        {
            if (unit.Status != UnitStatus.Loading || (unit.LoadLeft -= dt) > 0) continue;
            if (unit.WillFill)
            {
                unit.Status = UnitStatus.Ready;
                continue;
            }
            unit.Status = UnitStatus.Idle;
            var error = new ErrorInfo(NoFillCode, "No fill");
            Invoke(() =>
            {
                if (unit.Format == AdFormat.Rewarded) OnRewardedLoadFailed?.Invoke(unit.Id, error);
                else OnInterstitialLoadFailed?.Invoke(unit.Id, error);
            });
        }
    }

    // A subscriber's failure is the game's to report; it must not stop the other subscribers' SDK work.
    void Invoke(Action call)
    {
        try { call(); }
        catch (Exception e) { _sdk.Log.Exception(e); }
    }
}
