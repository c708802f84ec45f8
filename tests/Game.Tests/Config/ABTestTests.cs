/*
 * Checks how the level bundle name is chosen from a stored test group. A StoredGroup stands in for
 * the group source and notes what it was asked, while the host's message log shows whether the
 * stored name was accepted or rejected. The log matters because the single candidate is also the
 * default, so the returned name alone cannot tell the two outcomes apart.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.Config;

public sealed class ABTestTests : IDisposable
{
    readonly TestHost _host = new();

    /// <summary>
    /// Answers with the fixed value, or with the caller's default when that value is null, and
    /// keeps the last index and prefix asked for.
    /// </summary>
    sealed class StoredGroup(string? value) : IAbTestGroupSource
    {
        public (int index, string prefix)? Asked;

        public string GetTestGroupStringValue(int index, string prefix, string defaultValue)
        {
            Asked = (index, prefix);
            return value ?? defaultValue;
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_one_live_test_is_the_level_bundle()
    {
        var entry = Assert.Single(ABTest.abTestEntries);

        Assert.Equal(0, entry.index);
        Assert.Equal("LevelBundle", entry.prefix);
        Assert.Equal(["LevelBundle_Designed_v1"], entry.values);
    }

    [Fact]
    public void Without_a_group_source_the_default_bundle_plays()
    {
        Assert.Equal("LevelBundle_Designed_v1", ABTest.GetLevelBundleName());
    }

    [Fact]
    public void A_stored_candidate_group_is_used_and_asked_by_index_and_prefix()
    {
        var source = new StoredGroup("LevelBundle_Designed_v1");
        ABTest.testGroupSource = source;

        Assert.Equal("LevelBundle_Designed_v1", ABTest.GetLevelBundleName());
        Assert.Equal((0, "LevelBundle"), source.Asked);
        // Rejection would return this same name but log a warning, so its absence shows that the
        // stored group was used.
        Assert.DoesNotContain(_host.Messages, m => m.Type == LogType.Warning);
    }

    /// <summary>
    /// An outdated name, a path and an empty text are treated alike: a stored group counts only if
    /// it is among the entry's values.
    /// </summary>
    [Theory]
    [InlineData("LevelBundle_Rewarded_20230324")]
    [InlineData("../../secrets")]
    [InlineData("")]
    public void A_stored_group_that_is_not_a_candidate_falls_back_to_the_default(string stored)
    {
        ABTest.testGroupSource = new StoredGroup(stored);

        Assert.Equal("LevelBundle_Designed_v1", ABTest.GetLevelBundleName());
        Assert.Contains(_host.Messages, m => m.Type == LogType.Warning && m.Text.Contains("not one of the test's values"));
    }

    [Fact]
    public void A_first_run_opens_on_the_level_select_screen()
    {
        // A fresh data folder: no progress stored yet.
        Assert.Equal(0, Common.gameData.savedLevelIndex);

        Assert.True(ABTest.ShouldJumpToLevelSelectUi());
    }
}
