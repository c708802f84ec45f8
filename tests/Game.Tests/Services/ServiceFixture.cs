using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane.HyperCasual;
using Olvane.Sdk;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

/// <summary>
/// The game booted headless as the executable boots it: the local SDKs with test settings, the
/// services before the first scene, then the launch scene. Every analytics event is recorded with its frame.
/// </summary>
public sealed class ServiceFixture : IDisposable
{
    public sealed record SentEvent(string Name, IReadOnlyDictionary<string, object?> Parameters, int Frame);

    public ServiceFixture(Action<LocalSdkSettings>? sdk = null, Action<EngineHost>? beforeBoot = null, string? dataFolder = null,
        bool boot = true, int seed = 1, bool debug = false)
    {
        Test = new TestHost(seed, dataFolder);
        Sdk = LocalSdk.Install(Host, s =>
        {
            // Quick, certain defaults; a test turns on the failures it is about.
            s.fillRate = 1;
            s.loadLatency = 0.5f;
            s.attributionDelay = 1;
            sdk?.Invoke(s);
        });
        Sdk.Analytics.EventLogged += (name, ps) =>
            Events.Add(new SentEvent(name, ps.ToDictionary(p => p.Name, p => (object?)p.LongValue ?? (object?)p.DoubleValue ?? p.StringValue), Host.Clock.FrameCount));
        GameSetup.Install(Host);
        // A development run (--debug), the only kind with the debug menu and the debugger gesture.
        if (debug) Olvane.DebugRun.Install(Host);
        beforeBoot?.Invoke(Host);
        if (!boot) return;
        Core.InitBeforeSceneLoad();
        Host.Scenes.LoadScene(GameSetup.StartScene);
        Step();
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public LocalSdk Sdk { get; }
    public List<SentEvent> Events { get; } = new();
    public SystemService Service => Core.systemService!;
    public AdService Ads => Service.adService;
    public SystemService.SaveData Record => Service.saveData!;

    public IEnumerable<SentEvent> Named(string name) => Events.Where(e => e.Name == name);
    public IEnumerable<string> InfoLines => Test.Messages.Select(m => m.Text);

    public void Step(int frames = 1) => Test.Step(frames);
    public void Seconds(float seconds) => Test.Step((int)MathF.Ceiling(seconds / TestHost.FrameTime - 1e-3f));

    public void StepUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        for (var i = 0; i < (int)(maxSeconds / TestHost.FrameTime); i++)
        {
            if (condition()) return;
            Step();
        }
        var problems = Test.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Text);
        Assert.Fail($"Timed out after {maxSeconds} s waiting for {what ?? "the condition"}.\n{string.Join("\n", problems)}");
    }

    /// <summary>Runs a frame routine on the service object until it ends.</summary>
    public void Run(System.Collections.IEnumerator routine, float maxSeconds = 60f)
    {
        var r = Service.StartRoutine(routine);
        StepUntil(() => r.IsDone, maxSeconds, "the routine");
    }

    /// <summary>The window comes back; the pause panel a focus loss opened over a level is closed, as the player would.</summary>
    public void ComeBack()
    {
        Host.Device.SetSuspended(false);
        Host.Scenes.FindObjectOfType<PauseController>()?.Resume();
    }

    /// <summary>From the level-select screen the game opens on, plays the latest level as its bubble would, until the board is playable.</summary>
    public Sorvelle.GameManager PlayLatestLevel()
    {
        StepUntil(() => Host.Scenes.FindObjectOfType<Sorvelle.LevelSelectScene>() is not null, what: "the level-select screen");
        Host.Scenes.FindObjectOfType<Sorvelle.LevelSelectScene>()!.OnNormalLevelCellClicked(new Sorvelle.LevelSelectCellData
        {
            levelNumber = Common.gameData.savedLevelIndex + 1,
            status = Sorvelle.LevelSelectCellData.Status.Latest,
        });
        StepUntil(() => Host.Scenes.FindObjectOfType<GameScene>()?.manager is { readyPlay: true, state: IGameRule.State.Game }, what: "a playable level");
        return Host.Scenes.FindObjectOfType<GameScene>()!.manager!;
    }

    public string StoredRecordText => Host.Prefs.GetString(SystemService.saveDataPreferencesKey);

    public void Dispose() => Test.Dispose();
}
