/*
 * Simulates an advertisement with two timed waits: LoadRewarded starts the first in the background
 * to raise RewardedReady, and ShowRewardedAsync spends that flag, then sets LastRewardedReceived
 * after the second.
 */
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A working local rewarded advertisement: ready after a delay, watched to the end after another.</summary>
public sealed class LocalRewardedAds : IRewardedAds
{
    public float LoadSeconds { get; set; } = 0.5f;
    public float WatchSeconds { get; set; } = 1f;
    bool _loading;

    public bool RewardedReady { get; private set; }
    public bool LastRewardedReceived { get; private set; }

    public void LoadRewarded()
    {
        if (RewardedReady || _loading) return;
        _loading = true;
        TownTasks.Forget(Load());
    }

    async Task Load()
    {
        try { await EngineHost.Current.Awaiters.Delay(LoadSeconds, ignoreTimeScale: true); }
        finally { _loading = false; }
        // Reached only when the wait completes; a failed wait just clears _loading, so a later
        // call can start again.
        RewardedReady = true;
    }

    public async Task ShowRewardedAsync(CancellationToken ct)
    {
        LastRewardedReceived = false;
        if (!RewardedReady) return;
        // Spent before the wait, so even a cancelled showing needs a new load.
        RewardedReady = false;
        Log.Info("Rewarded advertisement shown (local stand-in)");
        await EngineHost.Current.Awaiters.Delay(WatchSeconds, ignoreTimeScale: true, ct);
        LastRewardedReceived = true;
    }
}
