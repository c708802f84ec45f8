namespace BlobMerge.Engine;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread runs on the main thread
/// in the frame's continuation stage, so an awaited continuation never runs elsewhere.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    /// <summary>Bounds one frame's pump so a continuation that keeps posting cannot stall the frame.</summary>
    const int MaxItemsPerPump = 100_000;

    readonly object _lock = new();
    readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    readonly Action<Exception> _onError;

    /// <summary>A context for the given main thread; <see cref="Send"/> waits 30 s for it unless told otherwise.</summary>
    public FrameSynchronizationContext(int mainThreadId, Action<Exception> onError, TimeSpan? sendTimeout = null)
    {
        MainThreadId = mainThreadId;
        _onError = onError;
        SendTimeout = sendTimeout ?? TimeSpan.FromSeconds(30);
    }

    public int MainThreadId { get; }

    /// <summary>
    /// The main thread pumps every frame, so a send that waits this long means its loop has stopped (the host
    /// shut down, or the main thread is itself waiting on the sender); the sender gets a time-out, not a hang.
    /// </summary>
    public TimeSpan SendTimeout { get; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }
        // Not disposed on a time-out: the work is still queued and sets the event if it ever runs.
        var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        if (!done.Wait(SendTimeout))
            throw new TimeoutException($"The main thread did not run the sent work within {SendTimeout.TotalSeconds:0.###} s; is its frame loop running?");
        done.Dispose();
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Pump()
    {
        for (var n = 0; n < MaxItemsPerPump; n++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (_lock)
            {
                if (_queue.Count == 0) return;
                item = _queue.Dequeue();
            }
            try { item.Callback(item.State); }
            catch (Exception e) { _onError(e); }
        }
    }
}
