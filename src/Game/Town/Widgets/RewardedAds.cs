namespace Sorvelle;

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
