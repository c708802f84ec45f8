namespace Olvane.Sdk;

/// <summary>An asynchronous step of the store review service, polled once per frame.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; internal set; }
    /// <summary>0 when the step succeeded.</summary>
    public int Error { get; internal set; }
}

/// <summary>
/// The local store review service. A desktop has no store card: requesting and launching the review
/// flow each take a frame and record that the player was asked, which is all the game can observe.
/// </summary>
public sealed class StoreReviewService
{
    readonly LocalSdk _sdk;
    readonly List<ReviewOperation> _pending = new();

    internal StoreReviewService(LocalSdk sdk) => _sdk = sdk;

    public int LaunchCount { get; private set; }

    public ReviewOperation RequestReviewFlow() => Queue();

    public ReviewOperation LaunchReviewFlow()
    {
        LaunchCount++;
        _sdk.Log.Info("Store review (local): the player is asked for a review.");
        return Queue();
    }

    ReviewOperation Queue()
    {
        var op = new ReviewOperation();
        _pending.Add(op);
        return op;
    }

    internal void Tick()
    {
        foreach (var op in _pending) op.IsDone = true;
        _pending.Clear();
    }
}
