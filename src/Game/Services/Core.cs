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

    static Core? _instance;
    static EngineHost? _host;
    static ScalabilityAdWrapper? _scalabilityAdWrapper;
    static SystemService? _systemService;
    static AdUseCase? _adUseCase;

    float _loadRewardedCheckTime;

    static bool Current => _host is not null && EngineHost.IsRunning && ReferenceEquals(_host, EngineHost.Current);

    public static ScalabilityAdWrapper? scalabilityAdWrapper
    {
        get => Current ? _scalabilityAdWrapper : null;
        set => _scalabilityAdWrapper = value;
    }

    public static SystemService? systemService
    {
        get => Current ? _systemService : null;
        set => _systemService = value;
    }

    public static AdUseCase? adUseCase
    {
        get => Current ? _adUseCase : null;
        set => _adUseCase = value;
    }

    public static Core? instance => Current ? _instance : null;

    public static void InitBeforeSceneLoad()
    {
        var host = EngineHost.Current;
        _host = host;
        var go = new GameObject("Core");
        _instance = go.AddComponent<Core>();
        go.DontDestroyOnLoad();

        var wrapperTemplate = Resources.Load<Prefab<ScalabilityAdWrapper>>(ScalabilityAdWrapperTemplatePath)
                              ?? throw new InvalidOperationException($"The template \"{ScalabilityAdWrapperTemplatePath}\" is not registered.");
        _scalabilityAdWrapper = wrapperTemplate.Instantiate();
        var serviceTemplate = Resources.Load<Prefab<SystemService>>(SystemServiceTemplatePath)
                              ?? throw new InvalidOperationException($"The template \"{SystemServiceTemplatePath}\" is not registered.");
        _systemService = serviceTemplate.Instantiate();
        _scalabilityAdWrapper.GameObject.DontDestroyOnLoad();
        _systemService.GameObject.DontDestroyOnLoad();

        _adUseCase = new AdUseCase(_systemService);
        _systemService.ManualStart(ABTest.abTestEntries, null);
        _systemService.scalabilityAdWrapperForAttribution = _scalabilityAdWrapper;
        MasterData.ResetAll();
        MasterData.Initialize();
        RenderWorld.For(host).GlobalKeywords.Remove("REMOVE_SPECULAR");
        _systemService.InitNoConnectionWindow(ABTest.GetNoConnectionToleranceSeconds());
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
