using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// Plays as a patient player: whenever the town button shows its badge it invests its stars there, as the
/// bot does; on the level-select screen it starts the latest level; on
/// a board it waits until the board is still and taps the best merge; with nothing to merge it
/// taps a bubble anyway (it bounces, which can shake a stuck board loose); after a minute without an
/// end in one attempt it presses retry. On a level it has lost before it varies its taps.
/// </summary>
public sealed class SoakPlayer : Component
{
    const float PauseBetweenTaps = 0.3f;
    const float RetryAfter = 60f;

    float _wait;
    float _restless;
    float _attempt;
    Level? _level;

    float _onLevelSelect;
    readonly AutoPlayer.Attempts _attempts = new();

    public TownVisitor Town { get; } = new();

    protected override void Update()
    {
        if (Town.Step(Time.DeltaTime)) return;
        if (EngineHost.Current.Scenes.FindObjectOfType<LevelSelectScene>() is { } select)
        {
            if ((_onLevelSelect += Time.DeltaTime) >= AutoPlayer.LevelSelectPause && AutoPlayer.TapLatest(select)) _onLevelSelect = 0;
            return;
        }
        _onLevelSelect = 0;
        var manager = EngineHost.Current.Scenes.FindObjectOfType<GameScene>()?.manager;
        var level = manager?.level;
        var camera = manager?.vc.gameViews.camera.main;
        if (manager is null || level is null || !level.IsAlive() || camera is null || manager.state != IGameRule.State.Game)
        {
            _wait = PauseBetweenTaps;
            return;
        }
        if (level != _level)
        {
            _level = level;
            _attempt = 0;
        }
        if ((_attempt += Time.DeltaTime) > RetryAfter)
        {
            _attempt = 0;
            manager.OnClickedRetryButton();
            return;
        }
        if (level.merging || (_wait -= Time.DeltaTime) > 0) return;
        if (level.HasAnyMovingBalls() && (_restless += Time.DeltaTime) < AutoPlayer.MaxWaitForRest) return;
        _restless = 0;
        _wait = PauseBetweenTaps;
        var target = AutoPlayer.ChooseTap(level, attempt: _attempts.Of(level)) ?? AnyBubble(level);
        if (target is not null) AutoPlayer.Tap(camera, target);
    }

    static Ball? AnyBubble(Level level)
    {
        var valid = level.allBalls.Where(b => b.valid && !b.merging).ToList();
        return valid.Count == 0 ? null : valid[EngineHost.Current.Random.Bot.Range(0, valid.Count)];
    }
}
