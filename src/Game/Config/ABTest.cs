using BlobMerge.Engine;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>
/// Every feature switch and A/B test of the game, asked in one place. One test is live, the level
/// bundle; every other switch answers the fixed value of this build.
/// </summary>
public static class ABTest
{
    public enum TestType
    {
        LevelBundle = 0,
    }

    public enum SkinType
    {
        Default = 0,
        PureColor = 1,
        SpecularPureColor = 2,
        Fruit = 3,
    }

    public enum RetryShowInterstitialType
    {
        DoNotShow = 0,
        AfterFirstTimeRetried = 1,
        Always = 2,
    }

    public const string defaultLevelBundleName = "LevelBundle_Designed_v1";
    public const string rewardedLevelBundleName = "LevelBundle_Rewarded_20230324";
    public const string defaultBuildingTableName = "Buildings/building_table_0";
    public const int defaultStartQuantityPerLevel = 3;
    public const int defaultStartQuantityPerRewardedLevel = 20;
    public const int defaultMyTownReleaseLevel = 2;

    static readonly List<SystemService.AbTestEntry> _abTestEntries =
    [
        CreateEntry(TestType.LevelBundle, [defaultLevelBundleName]),
    ];

    /// <summary>The entries boot hands to the system service, which assigns and stores a group for each.</summary>
    public static IReadOnlyList<SystemService.AbTestEntry> abTestEntries => _abTestEntries;

    /// <summary>Reads the host's stored groups; until the system service is set here, every test answers its default.</summary>
    public static IAbTestGroupSource? testGroupSource
    {
        get => EngineHost.Running?.Services.Find<IAbTestGroupSource>();
        set
        {
            var services = EngineHost.Current.Services;
            if (value is null) services.Remove<IAbTestGroupSource>();
            else services.Replace(value);
        }
    }

    public static SystemService.AbTestEntry CreateEntry(TestType testType, string[] values) =>
        new(ToIndex(testType), ToPrefix(testType), values);

    public static int ToIndex(TestType testType) => (int)testType;

    public static string ToPrefix(TestType testType) => testType.ToString();

    public static bool GetHasMyTownUi() => true;
    public static bool GetHasLevelSelectUi() => true;
    public static SkinType GetSkinType() => SkinType.Default;
    public static bool GetIsFruitSkin() => false;
    public static bool GetIsUseBlobMaterial() => true;
    public static bool GetIsRemoveSpecularWhenUseBlobMaterial() => false;
    public static bool GetIsChangeSkinColor() => false;
    public static int GetNoConnectionToleranceSeconds() => 30;
    public static int GetReviewRequestTimeInSeconds() => 400;
    public static bool GetIsMyTownNewUi() => false;
    public static bool GetIsLevelNewUi() => false;
    public static float GetInstInterval() => 0f;

    public static bool ShouldJumpToLevelSelectUi() =>
        Common.gameData.savedLevelIndex >= GetLevelIndexOfLevelSelectUiReleased();

    public static int GetLevelIndexOfLevelSelectUiReleased() => 0;

    /// <summary>
    /// The bundle of normal levels from the player's test group. The stored group is local, editable data
    /// that becomes a resource path, so only one of the test's own candidate values is accepted.
    /// </summary>
    public static string GetLevelBundleName()
    {
        var entry = _abTestEntries[ToIndex(TestType.LevelBundle)];
        var value = testGroupSource?.GetTestGroupStringValue(entry.index, entry.prefix, defaultLevelBundleName)
                    ?? defaultLevelBundleName;
        if (Array.IndexOf(entry.values, value) >= 0) return value;
        EngineHost.Current.Log.Warning(
            $"The stored level bundle group \"{value}\" is not one of the test's values; playing \"{defaultLevelBundleName}\".");
        return defaultLevelBundleName;
    }

    public static bool GetIsFirstTimeFailedNoIntr() => false;
    public static bool GetIsNoRewarded() => false;
    public static RetryShowInterstitialType GetRetryIntrType() => RetryShowInterstitialType.AfterFirstTimeRetried;
}
