using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// Plays as a patient player: whenever the town button shows its badge it invests its stars there, as the
/// bot does; on the level-select screen it starts the latest level; on
/// a board it waits until the board is still and taps the best merge; with nothing to merge it
/// taps a bubble anyway (it bounces, which can shake a stuck board loose); after a minute without an
/// end in one attempt it presses retry. On a level it has lost before it varies its taps. A designed level
/// it has lost <see cref="AttemptsBeforeLine"/> times it looks up, as a stuck player would: it asks for
/// a winning line (<see cref="LineWanted"/>; the soak has the solver find one) and, entering the level
/// afresh, has the soak play it (<see cref="TakeLine"/>). A line that does not win is not asked again.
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

    /// <summary>Lost attempts before the bot looks a level up: most levels it finishes on its own.</summary>
    public const int AttemptsBeforeLine = 2;

    GameScene? _scene;
    (int Index, bool Rewarded)? _lineFor;
    IReadOnlyList<System.Numerics.Vector2>? _line;
    bool _lineDue;

    /// <summary>The level the bot wants a winning line for, until <see cref="GiveLine"/> answers.</summary>
    public LevelRef? LineWanted { get; private set; }

    /// <summary>While the soak plays a line on the board, the bot keeps its hands off.</summary>
    public bool Following { get; set; }

    public int LinesAsked { get; private set; }
    public int LinesFound { get; private set; }
    public int LinesWon { get; private set; }

    /// <summary>The answer to <see cref="LineWanted"/>: a win's taps, or null when there is none.</summary>
    public void GiveLine(IReadOnlyList<System.Numerics.Vector2>? line)
    {
        if (LineWanted is not { } wanted) return;
        _lineFor = (wanted.index, wanted.rewarded);
        _line = line;
        if (line is not null) LinesFound++;
        LineWanted = null;
        // The board in play has been retried in its scene; the line is for a fresh one.
        EngineHost.Current.Scenes.FindObjectOfType<GameScene>()?.manager?.LeaveToLevelSelect();
    }

    /// <summary>The line to play now, on a level entered afresh and not yet ready for play; null otherwise.</summary>
    public IReadOnlyList<System.Numerics.Vector2>? TakeLine()
    {
        if (!_lineDue) return null;
        _lineDue = false;
        return _line;
    }

    /// <summary>How the line went: one that did not win is dropped, and the bot plays on by itself.</summary>
    public void LinePlayed(bool won)
    {
        if (won) LinesWon++;
        else _line = null;
    }

    static (int Index, bool Rewarded) Current()
    {
        var data = Common.gameData;
        return data.specifiedRewardedLevelIndex is { } bonus ? (bonus, true) : (data.savedLevelIndex, false);
    }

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
        if (Following || LineWanted is not null) return;
        if (manager is not null && level is not null && level.IsAlive() && level != _level)
        {
            var scene = EngineHost.Current.Scenes.FindObjectOfType<GameScene>();
            var fresh = scene != _scene;
            _scene = scene;
            _level = level;
            _attempt = 0;
            var attempt = _attempts.Of(level);
            if (_line is not null && _lineFor == Current())
            {
                if (!fresh) manager.LeaveToLevelSelect();
                else _lineDue = !manager.readyPlay;
                return;
            }
            if (attempt >= AttemptsBeforeLine && _lineFor != Current() && level is DesignedLevel && !level.allBalls.Any(b => b.random))
            {
                var (index, rewarded) = Current();
                LineWanted = rewarded ? LevelRef.Bonus(index, level.GameObject.Name) : LevelRef.Designed(index, level.GameObject.Name);
                LinesAsked++;
                return;
            }
        }
        if (manager is null || level is null || !level.IsAlive() || camera is null || manager.state != IGameRule.State.Game)
        {
            _wait = PauseBetweenTaps;
            return;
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
