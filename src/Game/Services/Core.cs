using BlobMerge.Engine;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>
/// Holds the long-lived services, built once before the first scene, and keeps two duties alive in every
/// scene: interstitial pacing and the background loading of rewarded advertisements. The services
/// belong to the host that built them; with another host running (a new test), they read as absent.
/// </summary>
public sealed class Core : Component
{
    public const string SystemServiceTemplatePath = "SystemService";
    public const string ScalabilityAdWrapperTemplatePath = "ScalabilityAdWrapper";
    const float LoadRewardedCheckInterval = 2f;

    static readonly HostBound<Core> _instance = new();
    static readonly HostBound<ScalabilityAdWrapper> _scalabilityAdWrapper = new();
    static readonly HostBound<SystemService> _systemService = new();
    static readonly HostBound<AdUseCase> _adUseCase = new();

    float _loadRewardedCheckTime;

    public static ScalabilityAdWrapper? scalabilityAdWrapper
    {
        get => _scalabilityAdWrapper.Value;
        set => _scalabilityAdWrapper.Value = value;
    }

    public static SystemService? systemService
    {
        get => _systemService.Value;
        set => _systemService.Value = value;
    }

    public static AdUseCase? adUseCase
    {
        get => _adUseCase.Value;
        set => _adUseCase.Value = value;
    }

    public static Core? instance => _instance.Value;

    public static void InitBeforeSceneLoad()
    {
        var host = EngineHost.Current;
        var go = new GameObject("Core");
        _instance.Value = go.AddComponent<Core>();
        go.DontDestroyOnLoad();

        var wrapperTemplate = Resources.Load<Prefab<ScalabilityAdWrapper>>(ScalabilityAdWrapperTemplatePath)
                              ?? throw new InvalidOperationException($"The template \"{ScalabilityAdWrapperTemplatePath}\" is not registered.");
        var wrapper = wrapperTemplate.Instantiate();
        scalabilityAdWrapper = wrapper;
        var serviceTemplate = Resources.Load<Prefab<SystemService>>(SystemServiceTemplatePath)
                              ?? throw new InvalidOperationException($"The template \"{SystemServiceTemplatePath}\" is not registered.");
        var service = serviceTemplate.Instantiate();
        systemService = service;
        wrapper.GameObject.DontDestroyOnLoad();
        service.GameObject.DontDestroyOnLoad();

        adUseCase = new AdUseCase(service);
        service.ManualStart(ABTest.abTestEntries, null);
        service.scalabilityAdWrapperForAttribution = wrapper;
        MasterData.ResetAll();
        MasterData.Initialize();
        RenderWorld.For(host).GlobalKeywords.Remove("REMOVE_SPECULAR");
        service.InitNoConnectionWindow(ABTest.GetNoConnectionToleranceSeconds());
        // The game manager pushes the player's switch only on the board; the town and the level-select
        // screen come first, so the stored switch holds from here.
        Vibrator.ToggleVibration(GameManager.GetVibrationEnable());
        host.Log.Info("Core: services started.");
    }

    /// <summary>Saves what the services keep in memory as the process ends.</summary>
    public static void OnApplicationQuit() => systemService?.OnApplicationQuit();

    protected override void Update()
    {
        adUseCase?.ManualUpdate(Time.DeltaTime);
        LoadRewardedIfNeeded();
    }

    /// <summary>At most one rewarded request every 2 s of real time, whatever the time scale, and none while one is ready.</summary>
    public void LoadRewardedIfNeeded()
    {
        _loadRewardedCheckTime += Time.UnscaledDeltaTime;
        if (_loadRewardedCheckTime <= LoadRewardedCheckInterval) return;
        _loadRewardedCheckTime = 0;
        if (systemService is { } service && !service.RewardedReady) service.LoadRewarded();
    }
}
