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

    public GameManager? manager => _manager;

    protected override void Awake()
    {
        _debugParameters.SetAsGlobal();
        StartRoutine(CoMain());
    }

    protected override void OnDestroy() => _manager?.ReleaseLevel();

    protected override void Update() => _manager?.ManualUpdate(Time.DeltaTime);
    protected override void LateUpdate() => _manager?.ManualLateUpdate(Time.DeltaTime);
    protected override void FixedUpdate() => _manager?.ManualFixedUpdate(Time.FixedDeltaTime);

    IEnumerator CoMain()
    {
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

    static void LeaveScene() => EngineHost.Current.Scenes.LoadScene(LevelSelectSceneName);
}
