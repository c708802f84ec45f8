/*
 * Supplies ad and attribution keys from a JSON settings file in place of the base's nulls.
 * AdKeys.Instantiate finds the class by reflection and creates it, and the constructor loads the
 * file once into _file. Each override reads the matching field, so the answers stay those of that
 * one load.
 */
using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// The keys of this build, read from the settings file content/Services/ad_keys.json so that no key
/// lives in the source. A missing file answers none, as the base does.
/// </summary>
public sealed class AdKeysXXX : AdKeys
{
    public const string ResourcePath = "Services/ad_keys";

    /// <summary>The settings file's form.</summary>
    public sealed class File
    {
        public string? MediationSdkKey;
        public string? InterstitialAdUnitId;
        public string? RewardedAdUnitId;
        public string? BannerAdUnitId;
        public string? AttributionAppToken;
        public string? AttributionEngagementEventToken;
        public string? AttributionGenericEventToken;
        public string? AttributionLevelEndEventToken;
        public string? AttributionLevelLoopEventToken;
        public string? AttributionLevelStartEventToken;
        public string? AttributionSessionStartEventToken;
    }

    readonly File _file;

    /// <summary>
    /// Must stay public and parameterless: Instantiate passes over a class without such a
    /// constructor.
    /// </summary>
    public AdKeysXXX()
    {
        // The empty File stands in when nothing is loaded, so the overrides can read _file without
        // a null check.
        _file = Resources.Load<File>(ResourcePath) ?? new File();
        // Only the SDK key is tested, so a file holding just other keys also warns, yet those keys
        // are still answered.
        if (_file.MediationSdkKey is null) Log.Warning($"No ad keys at content/{ResourcePath}.json; advertisements and attribution stay off.");
    }

    public override string? MediationSdkKey => _file.MediationSdkKey;
    public override string? InterstitialAdUnitId => _file.InterstitialAdUnitId;
    public override string? RewardedAdUnitId => _file.RewardedAdUnitId;
    public override string? BannerAdUnitId => _file.BannerAdUnitId;
    public override string? AttributionAppToken => _file.AttributionAppToken;
    /// <summary>
    /// An unset event token stays null, and SendAttributionEvent returns without tracking when its
    /// token is null or empty.
    /// </summary>
    public override string? AttributionEngagementEventToken => _file.AttributionEngagementEventToken;
    public override string? AttributionGenericEventToken => _file.AttributionGenericEventToken;
    public override string? AttributionLevelEndEventToken => _file.AttributionLevelEndEventToken;
    public override string? AttributionLevelLoopEventToken => _file.AttributionLevelLoopEventToken;
    public override string? AttributionLevelStartEventToken => _file.AttributionLevelStartEventToken;
    public override string? AttributionSessionStartEventToken => _file.AttributionSessionStartEventToken;
}
