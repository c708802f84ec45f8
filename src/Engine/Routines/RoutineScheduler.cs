/*
 * Start steps a routine at once, and ResumeDue later steps those whose wait is over. Stopping only
 * marks a routine done; it stays in the list until the sweep ending ResumeDue, so a stop during
 * that loop shifts no indices.
 */
using System.Collections;

namespace BlobMerge.Engine;

/// <summary>Runs frame routines in start order, after the frame's per-frame calls.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();

    internal RoutineScheduler(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    public int RunningCount => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Host.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive or destroyed.");
            // The caller still gets a routine, already done and never listed, whose task is
            // cancelled.
            routine.Stop();
            return routine;
        }
        // Listed before its first step, so a StopAll made from inside that step finds it.
        _routines.Add(routine);
        routine.Step(Host.Clock);
        return routine;
    }

    /// <summary>Starts a routine and returns a task for its end (cancelled when it is stopped).</summary>
    public Task RunAsTask(Component owner, IEnumerator body) => Start(owner, body).AsTask();

    internal void StopAll(GameObject go)
    {
        foreach (var r in _routines)
            if (!r.IsDone && r.Owner.GameObject == go) r.Stop();
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in _routines)
            if (!r.IsDone && r.Owner == owner) r.Stop();
    }

    internal void ResumeDue()
    {
        var clock = Host.Clock;
        var frame = clock.FrameCount;
        // Routines started during the loop land beyond this count; Start has already stepped them.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // One step per frame: a routine started in frame 10 that yields null resumes in frame
            // 11.
            if (r.IsDone || r.LastStepFrame == frame) continue;
            if (clock.FrameHeld && r.Owner.GameObject.IsPausedWithClock) continue;
            if (!r.IsWaitOver(clock)) continue;
            r.Step(clock);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
