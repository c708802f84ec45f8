using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The rewarded advertisements the town uses: the system service's once it runs, else a local stand-in
/// that loads in half a second and pays out after a one-second advertisement. A value set here wins,
/// on the current host only.
/// </summary>
public static class RewardedAds
{
    /// <summary>A host's own ads: the stand-in, and the value set in place of the service's.</summary>
    sealed class OnHost
    {
        public readonly LocalRewardedAds Local = new();
        public IRewardedAds? Override;
    }

    static OnHost Own => EngineHost.Current.Services.GetOrInstall(() => new OnHost());

    public static IRewardedAds Current
    {
        get
        {
            var own = Own;
            return own.Override ?? Olvane.HyperCasual.Core.systemService?.RewardedAds ?? own.Local;
        }
        set => Own.Override = value;
    }

    /// <summary>Asks for a rewarded advertisement unless one is ready and waits for it, telling <paramref name="showReady"/> each frame meanwhile.</summary>
    public static async Task LoadAsync(Action<bool, float>? showReady, CancellationToken ct)
    {
        var ads = Current;
        if (ads.RewardedReady) return;
        ads.LoadRewarded();
        while (!ads.RewardedReady)
        {
            showReady?.Invoke(false, Time.DeltaTime);
            await EngineHost.Current.Awaiters.NextFrame(ct);
        }
        showReady?.Invoke(true, Time.DeltaTime);
    }

    /// <summary>Shows one rewarded advertisement; true when it ran to its end and paid.</summary>
    public static async Task<bool> ShowAsync(CancellationToken ct)
    {
        var ads = Current;
        await ads.ShowRewardedAsync(ct);
        ct.ThrowIfCancellationRequested();
        return ads.LastRewardedReceived;
    }
}
