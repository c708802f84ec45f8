/*
 * Turns frame counts, clock times and conditions into tasks. Each public wait builds a Waiter and
 * hands it to Add, which lists it and ties it to the token; CompleteDue then tests the listed
 * waiters against the host's clock, finishes those that are due and sweeps out the finished ones.
 * Nothing completes normally unless CompleteDue is called.
 */
namespace BlobMerge.Engine;

/// <summary>
/// Frame-based waits for async code. They complete in the continuation stage of a later frame, on the
/// main thread; a cancelled token ends the wait with an <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class FrameAwaiters
{
    sealed class Waiter
    {
        public readonly TaskCompletionSource Tcs = new();
        public int Frame;
        /// <summary>
        /// NaN means no deadline on that clock; CompleteDue then skips the comparison.
        /// </summary>
        public double ScaledUntil = double.NaN;
        public double UnscaledUntil = double.NaN;
        public Func<bool>? Until;
        public CancellationTokenRegistration Registration;
    }

    readonly EngineHost _host;
    readonly List<Waiter> _waiters = new();

    internal FrameAwaiters(EngineHost host) => _host = host;

    public int PendingCount => _waiters.Count;

    public Task NextFrame(CancellationToken ct = default) => Add(new Waiter { Frame = _host.Clock.FrameCount + 1 }, ct);

    /// <summary>
    /// A count of zero or less still waits one frame.
    /// </summary>
    public Task Frames(int count, CancellationToken ct = default) =>
        Add(new Waiter { Frame = _host.Clock.FrameCount + Math.Max(1, count) }, ct);

    /// <summary>
    /// The frame and the deadline must both be reached, so zero or negative seconds still wait for
    /// the next frame. At Time 10, a delay of 0.25 sets ScaledUntil to 10.25.
    /// </summary>
    public Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken ct = default)
    {
        var w = new Waiter { Frame = _host.Clock.FrameCount + 1 };
        if (ignoreTimeScale) w.UnscaledUntil = _host.Clock.UnscaledTime + seconds;
        else w.ScaledUntil = _host.Clock.Time + seconds;
        return Add(w, ct);
    }

    public Task DelayMilliseconds(int ms, bool ignoreTimeScale = false, CancellationToken ct = default) =>
        Delay(ms / 1000f, ignoreTimeScale, ct);

    public Task WaitUntil(Func<bool> condition, CancellationToken ct = default) =>
        Add(new Waiter { Frame = _host.Clock.FrameCount + 1, Until = condition }, ct);

    public Task WaitWhile(Func<bool> condition, CancellationToken ct = default) =>
        WaitUntil(() => !condition(), ct);

    Task Add(Waiter w, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        _waiters.Add(w);
        // A cancelled waiter stays listed, and in PendingCount, until the next CompleteDue sweep.
        if (ct.CanBeCanceled)
            w.Registration = ct.Register(static s =>
            {
                var (waiter, token) = ((Waiter, CancellationToken))s!;
                waiter.Tcs.TrySetCanceled(token);
            }, (w, ct));
        return w.Tcs.Task;
    }

    internal void CompleteDue()
    {
        var clock = _host.Clock;
        // Completing a task can run its continuation inline, which may add waiters; the fixed
        // count leaves those for a later call.
        var count = _waiters.Count;
        for (var i = 0; i < count; i++)
        {
            var w = _waiters[i];
            if (w.Tcs.Task.IsCompleted) continue;
            if (clock.FrameCount < w.Frame) continue;
            if (!double.IsNaN(w.ScaledUntil) && clock.Time < w.ScaledUntil - WaitForSeconds.Epsilon) continue;
            if (!double.IsNaN(w.UnscaledUntil) && clock.UnscaledTime < w.UnscaledUntil - WaitForSeconds.Epsilon) continue;
            if (w.Until is not null)
            {
                bool done;
                try { done = w.Until(); }
                catch (Exception e)
                {
                    // A throwing condition fails its own task, and the remaining waiters are still
                    // checked.
                    w.Tcs.TrySetException(e);
                    continue;
                }
                if (!done) continue;
            }
            w.Tcs.TrySetResult();
        }
        // Walks backwards so that RemoveAt never shifts an entry not yet visited.
        for (var i = _waiters.Count - 1; i >= 0; i--)
        {
            if (!_waiters[i].Tcs.Task.IsCompleted) continue;
            _waiters[i].Registration.Dispose();
            _waiters.RemoveAt(i);
        }
    }
}
