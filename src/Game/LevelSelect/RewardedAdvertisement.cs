using System.Collections;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

/// <summary>What a reward flow needs of the ad service: readiness, a load request, the show routine and its outcome.</summary>
public interface IRewardedAdvertisement
{
    bool RewardedReady { get; }

    /// <summary>True when the last shown rewarded advertisement ran to its end.</summary>
    bool LastRewardedReceived { get; }

    void LoadRewarded();

    /// <summary>Shows one; ends when it has closed.</summary>
    IEnumerator CoShowRewarded();
}

/// <summary>Where reward flows find the rewarded advertisement.</summary>
public static class RewardedAdvertisement
{
    /// <summary>Set by tests and by the ad service once it runs; otherwise the local stand-in answers.</summary>
    public static IRewardedAdvertisement? Source { get; set; }

    static LocalRewardedAdvertisement? _local;

    public static IRewardedAdvertisement Current => Source ?? (_local ??= new LocalRewardedAdvertisement());
}

/// <summary>
/// A rewarded advertisement without an ad network: a load completes after a short real-time latency and
/// a show grants its reward at once. It logs each show so a run says what it stood in for.
/// </summary>
public sealed class LocalRewardedAdvertisement : IRewardedAdvertisement
{
    public const float LoadSeconds = 0.5f;

    double _readyAt = double.NaN;

    public bool RewardedReady => !double.IsNaN(_readyAt) && EngineHost.Current.Clock.UnscaledTime >= _readyAt;
    public bool LastRewardedReceived { get; private set; }

    public void LoadRewarded()
    {
        if (double.IsNaN(_readyAt)) _readyAt = EngineHost.Current.Clock.UnscaledTime + LoadSeconds;
    }

    public IEnumerator CoShowRewarded()
    {
        LastRewardedReceived = false;
        if (!RewardedReady) yield break;
        _readyAt = double.NaN;
        Log.Info("Rewarded advertisement (local stand-in) shown and watched to the end.");
        yield return null;
        LastRewardedReceived = true;
    }
}
