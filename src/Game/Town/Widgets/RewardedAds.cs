using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>What the town's star offers need of the advertisement service.</summary>
public interface IRewardedAds
{
    bool RewardedReady { get; }

    /// <summary>Whether the last rewarded advertisement shown was watched to the end.</summary>
    bool LastRewardedReceived { get; }

    void LoadRewarded();

    /// <summary>Shows the ready rewarded advertisement; completes when it is closed.</summary>
    Task ShowRewardedAsync(CancellationToken ct);
}

/// <summary>
/// The rewarded advertisements the town uses: the system service's once it runs, else a local stand-in
/// that loads in half a second and pays out after a one-second advertisement. A value set here wins.
/// </summary>
public static class RewardedAds
{
    static readonly LocalRewardedAds Local = new();
    static IRewardedAds? _override;

    public static IRewardedAds Current
    {
        get => _override ?? Olvane.HyperCasual.Core.systemService?.RewardedAds ?? Local;
        set => _override = value;
    }
}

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
        RewardedReady = true;
    }

    public async Task ShowRewardedAsync(CancellationToken ct)
    {
        LastRewardedReceived = false;
        if (!RewardedReady) return;
        RewardedReady = false;
        Log.Info("Rewarded advertisement shown (local stand-in)");
        await EngineHost.Current.Awaiters.Delay(WatchSeconds, ignoreTimeScale: true, ct);
        LastRewardedReceived = true;
    }
}
