using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// A patient bot for soak runs, benchmarks and CI: it waits until the board is still, then taps the
/// bubble whose merge gets closest to the level's goal, through the same pointer path a player uses.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How long the bot waits for a still board before it taps anyway.</summary>
    public const float MaxWaitForRest = 3f;
    const float PauseBetweenTaps = 0.3f;

    float _wait;
    float _restless;

    public int tapCount { get; private set; }

    public static AutoPlayer Install()
    {
        var go = new GameObject("AutoPlayer");
        go.DontDestroyOnLoad();
        return go.AddComponent<AutoPlayer>();
    }

    protected override void Update()
    {
        var manager = EngineHost.Current.Scenes.FindObjectOfType<GameScene>()?.manager;
        var level = manager?.level;
        var camera = manager?.vc.gameViews.camera.main;
        if (manager is null || !level.IsAlive() || camera is null || level.merging || manager.state != IGameRule.State.Game)
        {
            _wait = PauseBetweenTaps;
            return;
        }
        if ((_wait -= Time.DeltaTime) > 0) return;
        if (level.HasAnyMovingBalls() && (_restless += Time.DeltaTime) < MaxWaitForRest) return;
        var target = ChooseTap(level);
        if (target is null) return;
        _restless = 0;
        _wait = PauseBetweenTaps;
        Tap(camera, target);
        tapCount++;
    }

    /// <summary>Taps a bubble where the player would see it, through the UI pointer path.</summary>
    public static void Tap(Camera camera, Ball ball)
    {
        var screen = camera.WorldToScreenPoint(ball.GetPosition());
        UiSystem.For(EngineHost.Current).EnqueueTap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// The tap whose merge scores best for the level's goal, among the bubbles <paramref name="tappable"/>
    /// allows (all when null); null when nothing can merge.
    /// </summary>
    public static Ball? ChooseTap(Level level, Func<Ball, bool>? tappable = null)
    {
        Ball? best = null;
        var bestScore = double.NegativeInfinity;
        var seen = new HashSet<Ball>();
        foreach (var ball in level.allBalls)
        {
            if (!ball.valid || ball.merging || seen.Contains(ball)) continue;
            var group = GroupOf(level, ball);
            foreach (var member in group) seen.Add(member);
            if (group.Count < 2 || (tappable is not null && !tappable(ball))) continue;
            var score = Score(level, group);
            if (score <= bestScore) continue;
            bestScore = score;
            best = ball;
        }
        return best;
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
