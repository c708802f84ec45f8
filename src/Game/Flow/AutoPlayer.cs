using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// A patient bot for soak runs, benchmarks and CI: it waits until the board is still, then taps the
/// bubble whose merge gets closest to the level's goal, through the same pointer path a player uses.
/// Whenever the town button shows its badge, it visits the town and invests its stars first.
/// On the level-select screen it then taps the next level's bubble after a short look.
/// On a board where nothing merges it bounces lone bubbles, and after a few of those it presses retry;
/// on a level it has lost before it varies its taps.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How long the bot waits for a still board before it taps anyway.</summary>
    public const float MaxWaitForRest = 3f;
    const float PauseBetweenTaps = 0.3f;

    /// <summary>Taps that merge nothing before the bot gives up on the board and presses retry.</summary>
    public const int FruitlessTapsBeforeRetry = 3;

    /// <summary>How long the bot looks at the level-select screen before it taps the next level.</summary>
    public const float LevelSelectPause = 1f;

    float _wait;
    float _restless;
    float _onLevelSelect;
    float _adWait;
    int _fruitlessTaps;
    readonly TownVisitor _town = new();
    readonly Attempts _attempts = new();

    public int tapCount { get; private set; }
    public TownVisitor town => _town;

    public static AutoPlayer Install()
    {
        var go = new GameObject("AutoPlayer");
        go.DontDestroyOnLoad();
        return go.AddComponent<AutoPlayer>();
    }

    protected override void Update()
    {
        if (DismissAdvertisement()) return;
        if (_town.Step(Time.DeltaTime)) return;
        if (EngineHost.Current.Scenes.FindObjectOfType<LevelSelectScene>() is { } select)
        {
            if ((_onLevelSelect += Time.DeltaTime) < LevelSelectPause) return;
            if (TapLatest(select)) _onLevelSelect = 0;
            return;
        }
        _onLevelSelect = 0;
        var manager = EngineHost.Current.Scenes.FindObjectOfType<GameScene>()?.manager;
        var level = manager?.level;
        var camera = manager?.vc.gameViews.camera.main;
        if (manager is null || !level.IsAlive() || camera is null || level.merging || manager.state != IGameRule.State.Game)
        {
            _wait = PauseBetweenTaps;
            _fruitlessTaps = 0;
            return;
        }
        if ((_wait -= Time.DeltaTime) > 0) return;
        if (level.HasAnyMovingBalls() && (_restless += Time.DeltaTime) < MaxWaitForRest) return;
        var target = ChooseTap(level, attempt: _attempts.Of(level));
        if (target is not null) _fruitlessTaps = 0;
        else
        {
            // Nothing merges. A board that has settled so has failed or is stuck; only a stuck or
            // restless one is worth a bounce, and retry is the way out of it.
            if (!manager.offeringRetry && _restless < MaxWaitForRest) return;
            if (_fruitlessTaps >= FruitlessTapsBeforeRetry && PressRetry(manager))
            {
                _fruitlessTaps = 0;
                _restless = 0;
                _wait = PauseBetweenTaps;
                return;
            }
            target = LoneBubble(level, _fruitlessTaps);
            if (target is null) return;
            _fruitlessTaps++;
        }
        _restless = 0;
        _wait = PauseBetweenTaps;
        Tap(camera, target);
        tapCount++;
    }

    /// <summary>Taps the next level's bubble where the player sees it; false while it is not on screen.</summary>
    public static bool TapLatest(LevelSelectScene select)
    {
        var cell = select.table.GetLoadedCells<LevelSelectNormalCell>()
            .FirstOrDefault(c => c.data?.status == LevelSelectCellData.Status.Latest);
        if (cell is null) return false;
        var p = cell.iconPosition;
        UiSystem.For(EngineHost.Current).EnqueueTap(new Vector2(p.X, p.Y));
        return true;
    }

    /// <summary>
    /// Closes what covers the board like a player: the house advertisement's close button once it shows,
    /// the emergency button of an advertisement that never ended, "Not now" on the review card. True
    /// while one of them holds the screen.
    /// </summary>
    bool DismissAdvertisement()
    {
        var host = EngineHost.Current;
        var ad = Olvane.Sdk.LocalSdk.For(host).Mediation.Showing;
        var review = host.Scenes.FindObjectOfType<Olvane.Sdk.Review.ReviewDialog>();
        var consent = host.Scenes.FindObjectOfType<Olvane.HyperCasual.GdprDialog>();
        var target = ad?.CloseButtonScreenPoint
                     ?? Olvane.HyperCasual.Core.systemService?.EmergencyButtonScreenPoint
                     ?? (review is null ? (Vector2?)null : CenterOf(review.NotNowButton.GameObject.RectTransform))
                     ?? (consent is null || consent.Accepted ? (Vector2?)null : CenterOf(consent.acceptButton.GameObject.RectTransform));
        if (ad is null && target is null)
        {
            _adWait = PauseBetweenTaps;
            return false;
        }
        if (target is { } point && (_adWait -= Time.UnscaledDeltaTime) <= 0)
        {
            _adWait = PauseBetweenTaps;
            UiSystem.For(host).EnqueueTap(point);
        }
        return true;
    }

    static Vector2 CenterOf(RectTransform rect) => new(rect.WorldCenter.X, rect.WorldCenter.Y);

    /// <summary>Taps a bubble where the player would see it, through the UI pointer path.</summary>
    public static void Tap(Camera camera, Ball ball)
    {
        var screen = camera.WorldToScreenPoint(ball.GetPosition());
        UiSystem.For(EngineHost.Current).EnqueueTap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Presses the active header's retry button where it is drawn; false when it is not shown.</summary>
    static bool PressRetry(GameManager manager)
    {
        var button = manager.vc.gameHeader switch
        {
            GameHeader header => header._retryButton,
            ViewController.UiViews ui => ui._retryButton,
            _ => null,
        };
        if (!button.IsAlive() || !button.GameObject.ActiveInHierarchy || button.Transform.LocalScale.X <= 0) return false;
        var centre = button.GameObject.RectTransform.WorldCenter;
        UiSystem.For(EngineHost.Current).EnqueueTap(new Vector2(centre.X, centre.Y));
        return true;
    }

    /// <summary>One of the resting bubbles, highest first, a different one each try.</summary>
    static Ball? LoneBubble(Level level, int attempt)
    {
        var candidates = level.allBalls.Where(b => b.valid && !b.merging).OrderByDescending(b => b.GetPosition().Y).ToList();
        return candidates.Count == 0 ? null : candidates[attempt % candidates.Count];
    }

    /// <summary>
    /// The tap whose merge scores best for the level's goal, among the bubbles <paramref name="tappable"/>
    /// allows (all when null); null when nothing can merge. From a level's second attempt on, taps go
    /// to a group drawn at random instead, half of them at the second attempt and more at each later
    /// one: the best line lost once, and would lose again the same way.
    /// </summary>
    public static Ball? ChooseTap(Level level, Func<Ball, bool>? tappable = null, int attempt = 0)
    {
        Ball? best = null;
        var bestScore = double.NegativeInfinity;
        var seen = new HashSet<Ball>();
        var candidates = new List<Ball>();
        foreach (var ball in level.allBalls)
        {
            if (!ball.valid || ball.merging || seen.Contains(ball)) continue;
            var group = GroupOf(level, ball);
            foreach (var member in group) seen.Add(member);
            if (group.Count < 2 || (tappable is not null && !tappable(ball))) continue;
            candidates.Add(ball);
            var score = Score(level, group);
            if (score <= bestScore) continue;
            bestScore = score;
            best = ball;
        }
        if (attempt == 0 || candidates.Count < 2) return best;
        var random = EngineHost.Current.Random.Bot;
        return random.Range(0, attempt + 1) == 0 ? best : candidates[random.Range(0, candidates.Count)];
    }

    /// <summary>Counts a bot's attempts at the level it plays: 0 for the first, one more each time it starts again.</summary>
    public sealed class Attempts
    {
        Level? _level;
        int _index = int.MinValue;
        int _count;

        public int Of(Level level)
        {
            if (level == _level) return _count;
            var index = Common.gameData.savedLevelIndex;
            _count = index == _index ? _count + 1 : 0;
            (_level, _index) = (level, index);
            return _count;
        }
    }

    static List<Ball> GroupOf(Level level, Ball start)
    {
        var group = new List<Ball> { start };
        for (var i = 0; i < group.Count; i++)
            foreach (var c in level.allBalls)
                if (c != group[i] && !group.Contains(c) && level.CanConnect(group[i], c)) group.Add(c);
        return group;
    }

    static double Score(Level level, List<Ball> group)
    {
        var result = level.GetFinalyMergedValue(group[0].mergeValue, group.Skip(1).Select(b => b.mergeValue));
        switch (level)
        {
            case DesignedLevel designed:
                // Reaching the target wins; otherwise prefer big merges that keep pairs for later.
                return result >= designed.targetMergeValue ? 1e6 + result : result * 10 + group.Count;
            case CodeNumberLevel code when code.TryGetCode(group[0], out var c):
                var goal = code.goals.FirstOrDefault(g => (g.Key == c || g.Key < 0) && !code.IsComplete(g.Key));
                if (goal.Value > 0) return result >= goal.Value ? 1e6 + result : 1e3 + result * 10 + group.Count;
                return result + group.Count;
            default:
                return group.Count;
        }
    }
}
