using System.Globalization;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Plays a rewarded advertisement for <see cref="REWARDED_QUANTITY"/> stars, loading one first when none is ready.</summary>
public sealed class EarnStarRewardedButton : Component
{
    public const int REWARDED_QUANTITY = 10;

    public RewardedOfferView? _rewardedButton;
    CancellationTokenSource? _cts;
    Action<int>? _onGotReward;

    public void Initialize(Action<int> onGotReward)
    {
        _onGotReward = onGotReward;
        _rewardedButton?.ManualStart(OnClickedPlayRewarded, string.Format(CultureInfo.InvariantCulture, "+{0}", REWARDED_QUANTITY));
    }

    public void OnClickedPlayRewarded() => Begin(LoadThenPlayRewardedAsync);

    public void LoadRewarded() => Begin(LoadRewardedAsync);

    // A new click replaces the running flow: cancelling it (not only disposing its source) keeps two
    // flows from paying out. The source lives until its flow ends, so leaving the town still cancels it.
    void Begin(Func<CancellationToken, Task> flow)
    {
        DropSource(cancel: true);
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _cts = cts;
        TownTasks.Forget(Run(flow, cts));
    }

    async Task Run(Func<CancellationToken, Task> flow, CancellationTokenSource cts)
    {
        try { await flow(cts.Token); }
        finally
        {
            if (_cts == cts) DropSource(cancel: false);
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

    void DropSource(bool cancel)
    {
        if (_cts is null) return;
        if (cancel) _cts.Cancel();
        _cts.Dispose();
        _cts = null;
    }

    protected override void OnDestroy() => DropSource(cancel: true);
}
