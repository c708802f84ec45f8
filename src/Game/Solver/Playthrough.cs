using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// One attempt at a level through the real game, headless: its own host, seed and temporary data folder,
/// the main scene set up at the level, and taps sent through the UI pointer path like a player's.
/// </summary>
public sealed class Playthrough : IDisposable
{
    /// <summary>The game's headless frame length, so a line plays as it does in a headless run.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>How long a board may keep moving before the next tap goes in anyway (as the bot does).</summary>
    public const float MaxWaitForRest = 3f;

    const float MaxWaitForStart = 10f;
    const float MaxMergeSeconds = 10f;

    readonly string _dataFolder;

    public Playthrough(LevelRef level, int seed)
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "blobmerge-solver", Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { DataFolder = _dataFolder, Seed = seed, Headless = true, LogToConsole = false, DurableSaves = false });
        GameSetup.Install(Host);
        level.Prepare(Host);
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        Host.Step(FrameTime);
        // A board that is won or lost before the first tap says so as soon as the level is ready.
        Step(() => Manager is { readyPlay: true } m && m.state != IGameRule.State.PreGame, MaxWaitForStart);
        if (Manager?.level is null) throw new InvalidOperationException($"{level.name} could not be set up");
        WaitForRest();
    }

    public EngineHost Host { get; }
    public int taps { get; private set; }

    GameManager? Manager => Host.Scenes.FindObjectOfType<GameScene>()?.manager;
    Level Level => Manager!.level!;
    Camera Camera => Manager!.vc.gameViews.camera.main!;

    public Outcome outcome => Manager?.state switch
    {
        IGameRule.State.Complete => Outcome.Won,
        IGameRule.State.Failure => Outcome.Lost,
        _ => Outcome.Playing,
    };

    /// <summary>
    /// The taps worth trying at rest, with the value each merge makes; the ones that win or make the biggest
    /// bubble come first. The tapped bubble receives its group unless another has a higher priority, so on
    /// a designed board each bubble that can receive is a tap of its own (where the merged bubble lands
    /// decides what it touches next); on a code-number board one tap per group is enough.
    /// </summary>
    public List<TapOption> Options()
    {
        var options = new List<TapOption>();
        if (outcome != Outcome.Playing) return options;
        var level = Level;
        var seen = new HashSet<Ball>();
        foreach (var ball in level.allBalls)
        {
            if (!ball.valid || seen.Contains(ball)) continue;
            var group = Group(level, ball);
            seen.UnionWith(group);
            if (group.Count < 2) continue;
            var made = level.GetFinalyMergedValue(group[0].mergeValue, group.Skip(1).Select(b => b.mergeValue));
            var progress = Progress(level, group, made);
            var top = group.Max(b => b.mergePriority);
            var receivers = level is CodeNumberLevel ? [ball] : group.Where(b => b.mergePriority == top);
            foreach (var receiver in receivers) options.Add(new TapOption(ScreenOf(receiver), made, group.Count, progress));
        }
        return options.OrderByDescending(o => o.progress).ThenByDescending(o => o.made).ThenByDescending(o => o.size).ToList();
    }

    /// <summary>How much the merge does for the level: 2 meets the target or a goal, 1 feeds an open goal, 0 neither.</summary>
    static int Progress(Level level, List<Ball> group, int made)
    {
        switch (level)
        {
            case DesignedLevel d:
                return made >= d.targetMergeValue ? 2 : 1;
            case CodeNumberLevel c when c.TryGetCode(group[0], out var code):
                var goal = c.goals.FirstOrDefault(g => (g.Key == code || g.Key < 0) && !c.IsComplete(g.Key));
                if (goal.Value <= 0) return 0;
                return made >= goal.Value ? 2 : 1;
            default:
                return 0;
        }
    }

    /// <summary>The biggest value on the board now: of the bubbles of <paramref name="code"/>, or of any when it is null.</summary>
    public int Biggest(int? code)
    {
        var level = Level;
        var best = 0;
        foreach (var ball in level.allBalls)
        {
            if (!ball.valid) continue;
            if (code is { } wanted && !(level is CodeNumberLevel c && c.TryGetCode(ball, out var own) && own == wanted)) continue;
            best = Math.Max(best, ball.mergeValue);
        }
        return best;
    }

    /// <summary>Every bubble that has a partner to merge with: what a careless player might tap.</summary>
    public List<Vector2> MergeableBubbles()
    {
        var result = new List<Vector2>();
        if (outcome != Outcome.Playing) return result;
        var level = Level;
        foreach (var ball in level.allBalls)
        {
            if (!ball.valid) continue;
            foreach (var other in level.allBalls)
                if (other != ball && level.CanConnect(ball, other))
                {
                    result.Add(ScreenOf(ball));
                    break;
                }
        }
        return result;
    }

    static List<Ball> Group(Level level, Ball start)
    {
        var group = new List<Ball> { start };
        for (var i = 0; i < group.Count; i++)
            foreach (var c in level.allBalls)
                if (c != group[i] && !group.Contains(c) && level.CanConnect(group[i], c)) group.Add(c);
        return group;
    }

    Vector2 ScreenOf(Ball ball)
    {
        var p = Camera.WorldToScreenPoint(ball.GetPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps the screen point, lets the merge run to its end and the board come to rest.</summary>
    public void Tap(Vector2 screen)
    {
        UiSystem.For(Host).EnqueueTap(screen);
        taps++;
        Host.Step(FrameTime);
        Step(() => !Level.merging || outcome != Outcome.Playing, MaxMergeSeconds);
        WaitForRest();
    }

    void WaitForRest() => Step(() => outcome != Outcome.Playing || (!Level.merging && !Level.HasAnyMovingBalls()), MaxWaitForRest);

    void Step(Func<bool> until, float maxSeconds)
    {
        for (var t = 0f; t < maxSeconds && !until(); t += FrameTime) Host.Step(FrameTime);
        // The level is judged once it rests; give the manager its frame to see the result.
        Host.Step(FrameTime);
    }

    /// <summary>A short description of the board: every valid bubble's value and rounded position, in list order.</summary>
    public string Signature()
    {
        var level = Level;
        return string.Join(";", level.allBalls.Where(b => b.valid).Select(b =>
        {
            var p = b.GetPosition();
            return FormattableString.Invariant($"{b.mergeValue}@{p.X:F3},{p.Y:F3}");
        })) + "|" + outcome;
    }

    /// <summary>
    /// The board up to small differences: the values and half-unit positions, in no order. Two tap orders
    /// that reach the same board this way are searched once.
    /// </summary>
    public string CoarseSignature()
    {
        var level = Level;
        return string.Join(";", level.allBalls.Where(b => b.valid).Select(b =>
        {
            var p = b.GetPosition();
            return FormattableString.Invariant($"{b.mergeValue}@{MathF.Round(p.X * 2)},{MathF.Round(p.Y * 2)}");
        }).Order(StringComparer.Ordinal));
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
