using System.Collections;

namespace BlobMerge.Engine;

/// <summary>
/// A frame routine: an iterator stepped by the engine. Yield <c>null</c> for one frame, an
/// <see cref="IRoutineWait"/>, another <see cref="Routine"/>, a <see cref="Task"/>, or a nested
/// <see cref="IEnumerator"/>, which runs like a call: its first step runs at once, and when it ends
/// without waiting the parent goes on in the same step.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new(2);
    readonly RoutineScheduler _scheduler;
    object? _wait;
    TaskCompletionSource? _completion;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by a stop, its owner's destruction or deactivation, or an exception.</summary>
    public bool WasStopped { get; private set; }

    internal int LastStepFrame;

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    /// <summary>A task that completes when the routine ends, cancelled when it was stopped.</summary>
    public Task AsTask()
    {
        if (_completion is null)
        {
            _completion = new TaskCompletionSource();
            if (IsDone) Complete();
        }
        return _completion.Task;
    }

    internal bool IsWaitOver(Clock clock) => _wait switch
    {
        null => true,
        IRoutineWait w => w.IsDone(clock),
        Routine r => r.IsDone,
        Task t => t.IsCompleted,
        _ => true,
    };

    internal void Step(Clock clock)
    {
        LastStepFrame = clock.FrameCount;
        _wait = null;
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _scheduler.Host.Log.Exception(e);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) Finish();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine r when r.IsDone:
                    continue;
                case IRoutineWait w:
                    w.Begin(clock);
                    _wait = w;
                    return;
                default:
                    _wait = top.Current;
                    return;
            }
        }
    }

    void Finish()
    {
        IsDone = true;
        _wait = null;
        _stack.Clear();
        Complete();
    }

    void Complete()
    {
        if (_completion is null) return;
        if (WasStopped) _completion.TrySetCanceled();
        else _completion.TrySetResult();
    }
}
