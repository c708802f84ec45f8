using BlobMerge.Engine;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>
/// The town's rewarded advertisements through the system service. <see cref="LastRewardedReceived"/>
/// is the answer of this adapter's own last show, so a show that found another advertisement playing
/// never pays on that one's reward.
/// </summary>
public sealed class ServiceRewardedAds(SystemService service) : IRewardedAds
{
    bool _received;

    public bool RewardedReady => service.RewardedReady;
    public bool LastRewardedReceived => _received;

    public void LoadRewarded() => service.LoadRewarded();

    public async Task ShowRewardedAsync(CancellationToken ct)
    {
        _received = false;
        var done = false;
        service.StartRoutine(service.CoShowRewarded(received =>
        {
            _received = received;
            done = true;
        }));
        while (!done) await EngineHost.Current.Awaiters.NextFrame(ct);
    }
}
