using BlobMerge.Engine;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>
/// Holds the long-lived services, built once before the first scene, and keeps two duties alive in every
/// scene: interstitial pacing and the background loading of rewarded advertisements. The services
/// live on the host that built them (<see cref="EngineHost.Services"/>); another host reads them as absent.
/// </summary>
public sealed class Core : Component
{
    public const string SystemServiceTemplatePath = "SystemService";
    public const string ScalabilityAdWrapperTemplatePath = "ScalabilityAdWrapper";
    const float LoadRewardedCheckInterval = 2f;

    float _loadRewardedCheckTime;

    public static ScalabilityAdWrapper? scalabilityAdWrapper
    {
        get => Find<ScalabilityAdWrapper>();
        set => Set(value);
    }

    public static SystemService? systemService
    {
        get => Find<SystemService>();
        set => Set(value);
    }

    public static AdUseCase? adUseCase
    {
        get => Find<AdUseCase>();
        set => Set(value);
    }

    public static Core? instance => Find<Core>();

    static T? Find<T>() where T : class => EngineHost.Running?.Services.Find<T>();

    static void Set<T>(T? value) where T : class
    {
        var services = EngineHost.Current.Services;
        if (value is null) services.Remove<T>();
        else services.Replace(value);
    }

    public static void InitBeforeSceneLoad()
    {
        var host = EngineHost.Current;
        var go = new GameObject("Core");
        host.Services.Install(go.AddComponent<Core>());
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
        if (MasterData.ranks is null) MasterData.Initialize();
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
