using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// The SDK key, ad unit ids and attribution tokens. The base answers none for every key, which turns
/// every advertisement and attribution feature off; the build's keys come from a derived class.
/// </summary>
public class AdKeys
{
    public virtual string? MediationSdkKey => null;
    public virtual string? InterstitialAdUnitId => null;
    public virtual string? RewardedAdUnitId => null;
    public virtual string? BannerAdUnitId => null;
    public virtual string? AttributionAppToken => null;
    public virtual string? AttributionEngagementEventToken => null;
    public virtual string? AttributionGenericEventToken => null;
    public virtual string? AttributionLevelEndEventToken => null;
    public virtual string? AttributionLevelLoopEventToken => null;
    public virtual string? AttributionLevelStartEventToken => null;
    public virtual string? AttributionSessionStartEventToken => null;

    /// <summary>
    /// The build's key set: the one class of the game's own assembly that derives from this one. Other
    /// assemblies are not searched, so nothing loaded beside the game can supply keys.
    /// </summary>
    public static AdKeys Instantiate()
    {
        var candidates = typeof(AdKeys).Assembly.GetTypes()
            .Where(t => t != typeof(AdKeys) && typeof(AdKeys).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count == 0)
        {
            Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
            return new AdKeys();
        }
        if (candidates.Count > 1)
            Log.Error($"{candidates.Count} key classes derive from {nameof(AdKeys)}; using {candidates[0].FullName}.");
        return (AdKeys)Activator.CreateInstance(candidates[0])!;
    }
}
