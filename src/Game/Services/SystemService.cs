using System.Collections;
using System.Globalization;
using BlobMerge.Engine;
using Olvane.Sdk;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>
/// The one long-lived service object: it owns the service record, assigns the A/B groups, starts the
/// ad service and analytics, counts play time, reports exceptions, forwards the install attribution
/// once and chooses between a store review and an interstitial.
/// </summary>
public partial class SystemService : Component, IAbTestGroupSource, IVibrator
{
    public const string saveDataPreferencesKey = "Olvane.HyperCasual.SystemService.SaveData";

    // Set by the template.
    public ResolutionSettings resolutionSettings = new();
    public HiddenCommand hiddenCommand = null!;
    public RectTransform canvasTransform = null!;
    public AdService adService = null!;
    public SoundManager? soundManager;
    public Prefab<DebugMenuBase>? debugMenuTemplate;
    DebugMenuBase? debugMenu;
    FpsView? fpsView;

    SaveData? _saveData;
    AnalyticsWrapper? _analytics;
    FileWriter? _fileWriter;
    NoConnectionWindow? _noConnectionWindow;
    bool _inSuspend;
    double _suspendStartTime;
    int _suspendStartFrame;
    bool _reportingException;
    ServiceRewardedAds? _rewardedAds;
    bool _started;

    public SaveData? saveData => _saveData;
    public SoundManager? SoundManager => soundManager;
    /// <summary>The analytics wrapper; a service that was never started gets one that only queues.</summary>
    public AnalyticsWrapper Analytics => _analytics ??= new AnalyticsWrapper(fileWriter, null);
    public FileWriter fileWriter => _fileWriter ??= new FileWriter();
    public NoConnectionWindow? noConnectionWindow => _noConnectionWindow;
    public bool inSuspend => _inSuspend;
    public int physicalWidth { get; private set; }
    public int physicalHeight { get; private set; }
    public float physicalDpi { get; private set; }

    /// <summary>The wrapper whose attribution is still to be forwarded; cleared once it was.</summary>
    public ScalabilityAdWrapper? scalabilityAdWrapperForAttribution { get; set; }

    /// <summary>The running game, for the debug menu.</summary>
    public IGameRule? gameRule { get; set; }

    public double TotalPlayTime => _saveData?.totalPlayTime ?? 0;
    public string StartVer => _saveData?.startVer ?? "";

    public void ManualStart(IEnumerable<AbTestEntry?>? abTestEntries, Action? onTestGroupAssign)
    {
        if (_started)
        {
            Log.Warning("SystemService.ManualStart runs once; this call is ignored.");
            return;
        }
        _started = true;
        var device = EngineHost.Current.Device;
        physicalWidth = device.ScreenWidth;
        physicalHeight = device.ScreenHeight;
        physicalDpi = device.Dpi;

        hiddenCommand.onMatch = ShowDebugMenu;
        _fileWriter = new FileWriter();
        var keys = AdKeys.Instantiate();
        _analytics = new AnalyticsWrapper(_fileWriter, keys.AttributionGenericEventToken);

        LoadSaveData();
        var dpi = UpdateResolution(_saveData!.renderDpi, _saveData.msaa);
        if (dpi != _saveData.renderDpi)
        {
            _saveData.renderDpi = dpi;
            Save();
        }
        if (!_saveData.testGroupAssigned)
        {
            AssignTestGroups(abTestEntries);
            onTestGroupAssign?.Invoke();
        }
        ABTest.testGroupSource = this;

        EngineHost.Current.Log.MessageLogged += OnLogMessage;
        device.SuspendChanged += OnSuspendChanged;
        StartRoutine(CoStart());
    }

    void LoadSaveData()
    {
        var store = EngineHost.Current.Prefs;
        var text = store.GetString(saveDataPreferencesKey);
        Log.Info("SystemService.SaveData: " + SaveData.ForLog(text));
        var defaultDpi = resolutionSettings.defaultRenderDpi;
        var data = store.LoadRecord<SaveData?>(saveDataPreferencesKey, ReadSaveData, () => null);
        if (data is not null)
        {
            data.Verify(defaultDpi);
            data.testGroupValues ??= new List<string>();
        }
        else
        {
            data = SaveData.Create(defaultDpi);
            data.firstOpenTime = EngineHost.Current.Device.UtcNow.ToString("G", CultureInfo.InvariantCulture);
            data.startVer = EngineHost.Current.Device.ApplicationVersion;
        }
        _saveData = data;
    }

    /// <summary>
    /// The record's own reading rule: absent keys read as zero values and unknown ones are ignored, so only
    /// text that is no record of this form counts as damaged (and is recovered by the store's rule).
    /// </summary>
    static RecordRead<SaveData?> ReadSaveData(string text)
    {
        var read = JsonRecord.Read<SaveData>(text);
        return read.State == RecordState.Damaged ? RecordRead<SaveData?>.Damaged(read.Problem) : RecordRead<SaveData?>.Whole(read.Value);
    }

    /// <summary>Writes the record under its key and flushes the store; a failed write is logged by the store and retried by the next save.</summary>
    public bool Save()
    {
        if (_saveData is null) return false;
        var store = EngineHost.Current.Prefs;
        store.SetString(saveDataPreferencesKey, JsonRecord.Serialize(_saveData));
        return store.Save();
    }

    IEnumerator CoStart()
    {
        yield return adService.CoStart(this, Analytics);
        InitializeAnalytics(adService.IsInChina);

        var mediation = LocalSdk.For(EngineHost.Current).Mediation;
        if (mediation.IsConsentPlatformConfigured) yield break;
        mediation.ShowConsentFlowForExistingUser(error =>
        {
            if (error is not null) Log.Error(string.Format(CultureInfo.InvariantCulture, "({0}): {1}", error.Code, error.Message));
        });
    }

    void InitializeAnalytics(bool isInChina)
    {
        Analytics.Initialize(isInChina);
        var values = _saveData?.testGroupValues ?? [];
        var properties = new List<KeyValuePair<string, string>>(values.Count);
        for (var i = 0; i < values.Count; i++)
            properties.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), values[i] ?? ""));
        Analytics.SetUserProperty(properties);
    }

    public void InitNoConnectionWindow(float torrelanceSeconds)
    {
        if (_noConnectionWindow.IsAlive()) Destroy(_noConnectionWindow!.GameObject);
        _noConnectionWindow = NoConnectionWindow.Instantiate(canvasTransform);
        _noConnectionWindow?.ManualStart(torrelanceSeconds);
    }

    public void RequestAttributionEvents(ScalabilityAdWrapper wrapper) => scalabilityAdWrapperForAttribution = wrapper;

    public void SetGameRule(IGameRule? rule) => gameRule = rule;

    protected override void Update()
    {
        if (!_started) return;
        // A paused game is not being played, whether the player paused it or the window went away.
        if (_saveData is not null && !adService.Playing && !_inSuspend && !EngineHost.Current.Clock.IsPaused)
            _saveData.totalPlayTime += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        adService.ManualUpdate();
        FollowWindowSize();
        if (_noConnectionWindow.IsAlive()) _noConnectionWindow!.ManualUpdate(Time.DeltaTime);
        if (scalabilityAdWrapperForAttribution is { Attribution: { } attribution })
        {
            scalabilityAdWrapperForAttribution = null;
            SendAttribution(attribution);
        }
    }

    void SendAttribution(ScalabilityAdWrapper.AttributionInfo a)
    {
        Analytics.AddEvent("ov_attribution",
        [
            new("attr_ad_id", a.AdId), new("attr_network", a.Network), new("attr_ad_group", a.AdGroup),
            new("attr_campaign", a.Campaign), new("attr_creative", a.Creative), new("attr_click_label", a.ClickLabel),
            new("attr_tracker_name", a.TrackerName), new("attr_tracker_token", a.TrackerToken), new("attr_cost_type", a.CostType),
            new("attr_cost_amount", a.CostAmount ?? 0), new("attr_cost_currency", a.CostCurrency),
        ]);
        // The advertising identifier and tracker token stay out of the log.
        Log.Info(a.ToLogString());
    }

    /// <summary>The desktop's suspension: the window minimised or without focus.</summary>
    void OnSuspendChanged(bool suspended)
    {
        if (suspended && !_inSuspend)
        {
            _inSuspend = true;
            _suspendStartTime = Time.UnscaledTime;
            _suspendStartFrame = Time.FrameCount;
            // Play time is otherwise saved only with other changes; a closed or killed game would lose it.
            Save();
        }
        else if (!suspended && _inSuspend)
        {
            _inSuspend = false;
            levelStartTime += Time.UnscaledTime - _suspendStartTime;
            // The desktop keeps running frames while away; they would skew the level's average frame time.
            levelStartFrame += Time.FrameCount - _suspendStartFrame;
        }
    }

    /// <summary>Saves the record as the process ends, so play time since the last save survives.</summary>
    public void OnApplicationQuit()
    {
        Save();
        _fileWriter?.Flush();
    }

    protected override void OnDestroy()
    {
        if (!EngineHost.IsRunning) return;
        EngineHost.Current.Log.MessageLogged -= OnLogMessage;
        EngineHost.Current.Device.SuspendChanged -= OnSuspendChanged;
        if (ReferenceEquals(ABTest.testGroupSource, this)) ABTest.testGroupSource = null;
    }

    public IEnumerator CoShowInterstitial()
    {
        if (_noConnectionWindow.IsAlive()) yield return _noConnectionWindow!.CoTryShow();
        var reviewAt = ABTest.GetReviewRequestTimeInSeconds();
        if (_saveData is { reviewRequested: false } && _saveData.totalPlayTime >= reviewAt)
        {
            Log.Info("StoreReview: " + _saveData.totalPlayTime.ToString(CultureInfo.InvariantCulture) + " >= " + reviewAt.ToString(CultureInfo.InvariantCulture));
            yield return StoreReview.CoRequestReview();
            Analytics.AddEvent("ov_store_review", []);
            _saveData.reviewRequested = true;
            Save();
            yield break;
        }
        yield return adService.CoShowInterstitial();
    }

    public IEnumerator CoShowRewarded(Action<bool>? onResult = null)
    {
        yield return adService.CoShowRewarded(onResult);
    }

    /// <summary>The consent dialog; nothing at start-up runs it (the ad service says whether one is needed).</summary>
    public IEnumerator CoShowGdprDialog()
    {
        var template = Resources.Load<Prefab<GdprDialog>>(GdprDialog.TemplatePath);
        if (template is null) yield break;
        var dialog = template.Instantiate(canvasTransform);
        dialog.ShowBlackScreen();
        yield return dialog.CoShow();
        Destroy(dialog.GameObject);
        var mediation = LocalSdk.For(EngineHost.Current).Mediation;
        mediation.SetHasUserConsent(true);
        Analytics.AddEvent("ov_gdpr_accept", []);
        Log.Info("Accept Gdpr: " + (mediation.HasUserConsent ? "True" : "False"));
    }

    public void OnInterstitialAdEnd()
    {
        if (_saveData is null) return;
        _saveData.interstitialCount = SaturatingIncrement(_saveData.interstitialCount);
        Save();
    }

    public void OnRewardedAdEnd()
    {
        if (_saveData is null) return;
        _saveData.rewardedCount = SaturatingIncrement(_saveData.rewardedCount);
        Save();
    }

    static int SaturatingIncrement(int n) => n == int.MaxValue ? n : n + 1;

    // Advertisement facade.
    public bool AdPlaying => adService.Playing;
    public bool LastAdShown => adService.LastAdShown;
    public bool LastRewardedReceived => adService.LastRewardedReceived;
    public bool InterstitialReady => adService.InterstitialReady;
    public bool RewardedReady => adService.RewardedReady;
    public void LoadRewarded() => adService.LoadRewarded();
    public void ShowMediationDebugger() => adService.ShowMediationDebugger();
    public void HideBanner() => adService.HideBanner();

    /// <summary>Rewarded advertisements for the reward buttons; none while this service has no ad service.</summary>
    public IRewardedAds? RewardedAds => adService.IsAlive() ? _rewardedAds ??= new ServiceRewardedAds(this) : null;

    /// <summary>Where the ad service's emergency button is, while it shows (for the bot); none without an ad service.</summary>
    public System.Numerics.Vector2? EmergencyButtonScreenPoint => adService.IsAlive() ? adService.EmergencyButtonScreenPoint : null;

    /// <summary>Stores a caller's own record in the service record; false when it cannot be written as JSON or saved.</summary>
    public bool SaveUserData<T>(T data)
    {
        if (_saveData is null) return false;
        try { _saveData.userData = JsonRecord.Serialize(data); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Exception(e);
            return false;
        }
        return Save();
    }

    public T LoadUserData<T>() where T : new()
    {
        var text = _saveData?.userData ?? "";
        if (text.Length > 0)
        {
            try { return JsonRecord.Deserialize<T>(text); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or System.Text.Json.JsonException)
            {
                Log.Exception(e);
            }
        }
        return new T();
    }

    // Vibration facade; the player's switch lives in the record.
    public IVibrator Vibrator => this;
    public bool HasVibrator => global::Olvane.HyperCasual.Vibrator.Instance.HasVibrator;
    public bool VibrationEnabled => _saveData?.vibrationEnabled ?? true;

    public void SetEnableVibration(bool enabled)
    {
        if (_saveData is null) return;
        _saveData.vibrationEnabled = enabled;
        Save();
    }

    public void VibrateWeak() { if (VibrationEnabled) global::Olvane.HyperCasual.Vibrator.Instance.VibrateWeak(); }
    public void VibrateStrong() { if (VibrationEnabled) global::Olvane.HyperCasual.Vibrator.Instance.VibrateStrong(); }

    /// <summary>Opened by the hidden command: made on first use, then only shown again; only in a development run.</summary>
    public void ShowDebugMenu()
    {
        if (!DebugRun.IsOn(EngineHost.Current))
        {
            Log.Warning("SystemService.ShowDebugMenu: the debug menu is only in a run started with --debug.");
            return;
        }
        if (debugMenu is null || !debugMenu.IsAlive())
        {
            if (debugMenuTemplate is null)
            {
                Log.Warning("SystemService.ShowDebugMenu: no debug menu template.");
                return;
            }
            debugMenu = debugMenuTemplate.Instantiate(canvasTransform);
            debugMenu.ManualStart(this, gameRule);
        }
        debugMenu.SetRule(gameRule);
        debugMenu.Show();
    }

    public void SetEnableFpsView(bool on)
    {
        if (on)
        {
            if (fpsView is null || !fpsView.IsAlive())
            {
                if (Resources.Load<Prefab<FpsView>>(FpsView.TemplatePath) is not { } template)
                {
                    Log.Warning("Missing template: " + FpsView.TemplatePath);
                    return;
                }
                fpsView = template.Instantiate(canvasTransform);
            }
            fpsView.Show(this);
            fpsView.showPercentiles = true;
        }
        else fpsView?.Hide();
    }
}
