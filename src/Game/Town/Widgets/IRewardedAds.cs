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
