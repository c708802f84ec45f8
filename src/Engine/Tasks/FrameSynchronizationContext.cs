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

    public FrameSynchronizationContext(int mainThreadId, Action<Exception> onError)
    {
        MainThreadId = mainThreadId;
        _onError = onError;
    }

    public int MainThreadId { get; }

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
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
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
