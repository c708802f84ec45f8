using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// A winning line for a level the soak bot keeps losing: found by the solver on hosts of its own, then
/// played on the soak's board with the solver's own timing (each tap once the board rests), from a fresh
/// entry into the level. A fresh board is the board the solver saw, so the line wins there as it won
/// for the solver; a retry in the same scene starts from a board a hair apart, where it need not.
/// </summary>
public static class SoakLine
{
    /// <summary>Search nodes for a line: twice what the level table gives each shipped level.</summary>
    const int NodeBudget = 600;

    const float MaxWaitForStart = 10f;
    const float MaxMergeSeconds = 10f;

    /// <summary>The taps of a win found on seed 1, or null when the solver finds none (then the cause is printed).</summary>
    public static IReadOnlyList<Vector2>? Find(LevelRef level, string tag)
    {
        SeedResult? result = null;
        Exception? failure = null;
        // A thread of its own, outside the soak host's flow: the solver's hosts are current there alone.
        var worker = new Thread(() =>
        {
            try { result = new Solver(level, NodeBudget).Solve(1, firstWinOnly: true); }
            catch (Exception e) when (e is not OutOfMemoryException) { failure = e; }
        })
        { IsBackground = true };
        worker.UnsafeStart();
        if (!worker.Join(TimeSpan.FromMinutes(10))) Console.Error.WriteLine($"soak: {tag}: the solver found no line for {level.name} in 10 minutes");
        else if (failure is not null) Console.Error.WriteLine($"soak: {tag}: the solver failed on {level.name}: {failure.Message}");
        else if (result is not { won: true }) Console.Error.WriteLine($"soak: {tag}: the solver finds no win for {level.name} within {NodeBudget} nodes");
        return result is { won: true } ? result.winningLine : null;
    }

    /// <summary>
    /// Plays a line on the level being set up, stepping the host as the solver's playthrough does; answers
    /// the frames stepped and whether the level was won. Starts before the level is ready for play, so the
    /// taps fall on the frames the solver's fell on.
    /// </summary>
    public static (long Frames, bool Won) Play(EngineHost host, IReadOnlyList<Vector2> line, float dt)
    {
        long frames = 0;
        GameManager? Manager() => host.Scenes.FindObjectOfType<GameScene>()?.manager;
        bool Playing() => Manager()?.state is IGameRule.State.Game or IGameRule.State.PreGame;
        void Step(Func<bool> until, float maxSeconds)
        {
            for (var t = 0f; t < maxSeconds && !until(); t += dt, frames++) host.Step(dt);
            host.Step(dt);
            frames++;
        }
        bool Resting() => !Playing() || Manager()?.level is not { } l || (!l.merging && !l.HasAnyMovingBalls());

        Step(() => Manager() is { readyPlay: true } m && m.state != IGameRule.State.PreGame, MaxWaitForStart);
        Step(Resting, Playthrough.MaxWaitForRest);
        foreach (var tap in line)
        {
            if (!Playing()) break;
            UiSystem.For(host).EnqueueTap(tap);
            host.Step(dt);
            frames++;
            Step(() => Manager()?.level is not { merging: true } || !Playing(), MaxMergeSeconds);
            Step(Resting, Playthrough.MaxWaitForRest);
        }
        return (frames, Manager()?.state == IGameRule.State.Complete);
    }
}
