using System.Collections;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The root of the main game scene: makes its display settings global, builds the views and the game
/// manager, chooses the bundle, plays levels one after another and forwards the frame calls.
/// </summary>
public sealed class GameScene : Component
{
    public const string LevelSelectSceneName = "Sorvelle/Scenes/LevelSelectScene";

    public required ViewController _viewController { get; init; }
    public DebugParameters _debugParameters { get; init; } = new();
    GameManager? _manager;
    DailyRun? _daily;

    public GameManager? manager => _manager;

    protected override void Awake()
    {
        _debugParameters.SetAsGlobal();
        StartRoutine(CoMain());
    }

    protected override void OnDestroy()
    {
        _manager?.ReleaseLevel();
        _daily?.Dispose();
    }

    protected override void Update() => _manager?.ManualUpdate(Time.DeltaTime);
    protected override void LateUpdate() => _manager?.ManualLateUpdate(Time.DeltaTime);
    protected override void FixedUpdate() => _manager?.ManualFixedUpdate(Time.FixedDeltaTime);

    IEnumerator CoMain()
    {
        if (DailyChallenge.session is { } session)
        {
            DailyChallenge.session = null;
            yield return CoPlayDaily(session);
            yield break;
        }
        var data = Common.gameData;
        var name = data.specifiedRewardedLevelIndex.HasValue ? ABTest.rewardedLevelBundleName : ABTest.GetLevelBundleName();
        var bundle = LevelBundle.Load(name);
        if (bundle is null)
        {
            Log.Error(name + "は存在しません。デフォルトの" + ABTest.defaultLevelBundleName + "をロードします。");
            bundle = LevelBundle.Load(ABTest.defaultLevelBundleName);
        }
        var vc = _viewController.Initialize();
        _manager = new GameManager(vc);
        _manager.Init(bundle?.gameSoundAssignment.ToSoundModel());
        if (PlayerLevelPlay.session is { } playerLevel)
        {
            yield return _manager.CoPlayPlayerLevel(PlayerLevelPlay.Prepare(playerLevel));
            PlayerLevelPlay.Return();
            yield break;
        }
        if (bundle is null || bundle.levels.Count == 0)
        {
            Log.Error("No playable level bundle; returning to the level select screen.");
            LeaveScene();
            yield break;
        }

        var failuresInARow = 0;
        while (true)
        {
            data = Common.gameData;
            var isRewardedLevel = data.specifiedRewardedLevelIndex.HasValue;
            var index = data.specifiedRewardedLevelIndex ?? data.GetLevelIndex();
            bundle.TryGetLevel(index, out var levelModel);
            yield return _manager.CoPlayLevel(levelModel, isRewardedLevel);
            failuresInARow = _manager.lastSetupFailed ? failuresInARow + 1 : 0;
            if (failuresInARow >= bundle.levels.Count)
            {
                Log.Error("No level of the bundle could be set up; returning to the level select screen.");
                LeaveScene();
                yield break;
            }
            // Without the level select screen in this build, the next level plays here.
            if (_manager.hasSelectLevelUi && EngineHost.Current.Scenes.IsRegistered(LevelSelectSceneName))
            {
                LeaveScene();
                yield break;
            }
            // A level that could not be set up ends at once; never run through several in one frame.
            yield return null;
        }
    }

    /// <summary>
    /// One attempt at a daily level, or its playback. A fail or a retry starts the scene again, so every
    /// attempt, and its recording, begins from the same start; a clear goes back to the level-select screen.
    /// </summary>
    IEnumerator CoPlayDaily(DailySession session)
    {
        var host = EngineHost.Current;
        var level = session.level;
        var name = DailyLevel.TemplateName(level.date);
        host.Resources.Register(LevelModel.TemplateDirPath + "/" + name, LevelBuilder.ToPrefab(level.template with { name = name }));
        var palette = LevelBundle.LoadPalette(DailyPalette) ?? new ColorModel();
        var vc = _viewController.Initialize();
        _manager = new GameManager(vc);
        var bundle = LevelBundle.Load(ABTest.GetLevelBundleName());
        _manager.Init(bundle?.gameSoundAssignment.ToSoundModel());
        host.Log.Info($"Daily {DailyCalendar.Key(level.date)}: {(session.watching ? "playing back the best run of" : "playing")} the {level.kind} level of generator {level.version}, seed {level.seed}.");
        _daily = new DailyRun(host, session);
        _manager.daily = _daily;
        if (session.watching) DailyWatchBanner.Build(_viewController, _daily);
        yield return _manager.CoPlayLevel(new LevelModel(name, palette), false);
        if (_manager.lastSetupFailed)
        {
            host.Log.Error($"Daily {DailyCalendar.Key(level.date)}: the level could not be set up; back to the level-select screen.");
            LeaveScene();
            yield break;
        }
        if (_manager.state != IGameRule.State.Complete && !session.watching)
        {
            DailyChallenge.session = new DailySession(level);
            host.Scenes.LoadScene(MainSceneBuilder.Name);
            yield break;
        }
        if (session.watching)
        {
            yield return new WaitForSeconds(1.5f);
            // A playback goes back to the card it was started from.
            DailyChallenge.cardDate = level.date;
        }
        if (host.Scenes.IsRegistered(LevelSelectSceneName)) LeaveScene();
    }

    /// <summary>Every daily level wears the classic colours: the level is the same for everyone, and so is its look.</summary>
    const string DailyPalette = "Palettes/Classic";

    static void LeaveScene() => EngineHost.Current.Scenes.LoadScene(LevelSelectSceneName);
}
