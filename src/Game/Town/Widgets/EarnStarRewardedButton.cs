using System.Globalization;
using BlobMerge.Engine;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>Plays a rewarded advertisement for <see cref="REWARDED_QUANTITY"/> stars, loading one first when none is ready.</summary>
public sealed class EarnStarRewardedButton : Component
{
    public const int REWARDED_QUANTITY = 10;

    public RewardButton? _rewardedButton { get; init; }
    CancellationTokenSource? _cts;
    Action<int>? _onGotReward;

    /// <summary>A flow is loading or showing an advertisement.</summary>
    public bool flowRunning => _cts is not null;

    public void Initialize(Action<int> onGotReward)
    {
        _onGotReward = onGotReward;
        _rewardedButton?.ManualStart(OnClickedPlayRewarded, free: false,
            string.Format(CultureInfo.InvariantCulture, "+{0}", REWARDED_QUANTITY), Core.systemService?.SoundManager);
    }

    public void OnClickedPlayRewarded() => Begin(LoadThenPlayRewardedAsync);

    /// <summary>Enter on the offer: a press of its button, under the button's rules.</summary>
    public void PressByKey() => _rewardedButton?.Press();

    public void LoadRewarded() => Begin(LoadRewardedAsync);

    // A new flow replaces the running one: it is cancelled (disposing alone would let both pay out), and
    // the new source is in place before, since cancelling can run the old flow's end at once.
    // Each flow disposes only its own source, so leaving the town still cancels whichever is current.
    void Begin(Func<CancellationToken, Task> flow)
    {
        var previous = _cts;
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _cts = cts;
        if (previous is not null)
        {
            previous.Cancel();
            previous.Dispose();
        }
        TownTasks.Forget(Run(flow, cts));
    }

    async Task Run(Func<CancellationToken, Task> flow, CancellationTokenSource cts)
    {
        try { await flow(cts.Token); }
        finally
        {
            if (ReferenceEquals(_cts, cts))
            {
                _cts = null;
                cts.Dispose();
            }
        }
    }

    public Task LoadRewardedAsync(CancellationToken ct) =>
        RewardedAds.LoadAsync(_rewardedButton is null ? null : _rewardedButton.ManualUpdate, ct);

    public async Task LoadThenPlayRewardedAsync(CancellationToken ct)
    {
        await LoadRewardedAsync(ct);
        await PlayRewarded(ct);
    }

    public async Task PlayRewarded(CancellationToken ct = default)
    {
        if (await RewardedAds.ShowAsync(ct) && !IsDestroyed) _onGotReward?.Invoke(REWARDED_QUANTITY);
    }

    protected override void OnDestroy()
    {
        if (_cts is not { } cts) return;
        _cts = null;
        cts.Cancel();
        cts.Dispose();
    }
}
