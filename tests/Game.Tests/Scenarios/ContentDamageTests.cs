using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>The real game on a damaged copy of its content: a player always gets a level to play.</summary>
public class ContentDamageTests
{
    [Theory]
    [InlineData("\"targetMergeValue\": 2", "\"targetMergeValue\": \"two\"", "Levels/Level_001.json: targetMergeValue must be a whole number")]
    [InlineData("\"mergeValue\": 1}", "\"mergeValue\": 1, \"size\": 3}", "Levels/Level_001.json: bubbles[0].size is not a field")]
    [InlineData("{", "", "Levels/Level_001.json: is not valid JSON")]
    public void ALevelTemplateWithOneBadFieldIsLoggedAndCountsAsClearedSoTheNextLevelPlays(string from, string to, string line)
    {
        using var content = new ContentCopy();
        var text = content.Read("Levels/Level_001.json");
        var at = text.IndexOf(from, StringComparison.Ordinal);
        content.Write("Levels/Level_001.json", text[..at] + to + text[(at + from.Length)..]);

        // The broken level counts as cleared like a completed one: back to the level-select screen, whose next level is the second.
        using var g = new GameFixture(contentRoot: content.Root);
        LevelSelectScene? select = null;
        g.StepUntil(() => (select = g.Host.Scenes.FindObjectOfType<LevelSelectScene>()) is not null, what: "the level-select screen");
        g.Step(2);
        Assert.True(AutoPlayer.TapLatest(select!));
        g.Step(2);
        g.WaitUntilPlayable();

        Assert.Equal("Level_002", g.Level.GameObject.Name);
        Assert.Equal(1, Common.gameData.savedLevelIndex);
        var errors = g.Test.Messages.Where(m => m.Type == LogType.Error).Select(m => m.Text).ToList();
        Assert.Contains(errors, e => e.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains("[GameManager] Levelがロードできません。Levels/Level_001", errors);
        Assert.Empty(g.Test.Exceptions);
    }

    [Fact]
    public void A_bundle_with_a_broken_entry_still_plays_its_other_levels()
    {
        using var content = new ContentCopy();
        var bundle = content.Read("LevelBundle_Designed_v1.json");
        content.Write("LevelBundle_Designed_v1.json", bundle.Replace("{\"template\": \"Level_001\", \"palette\": \"Palettes/Classic\"",
            "{\"template\": \"Level_001\", \"palette\": \"Palettes/Missing\""));

        using var g = new GameFixture(contentRoot: content.Root);
        g.WaitUntilPlayable();

        Assert.Equal("Level_002", g.Level.GameObject.Name); // the first usable entry is index 0 now
        Assert.Contains(g.Test.Messages, m => m.Type == LogType.Error && m.Text == "LevelBundle_Designed_v1.json: levels[0] is skipped");
        Assert.Empty(g.Test.Exceptions);
    }

    [Theory]
    [InlineData("\"fillRate\": 0.9", "\"fillRate\": 1e39")]
    [InlineData("\"loadLatency\": 1.5", "\"loadLatency\": 1e308")]
    [InlineData("\"interstitialSeconds\": 5", "\"interstitialSeconds\": -1e308")]
    public void Service_settings_with_a_number_beyond_a_float_fall_back_to_the_defaults(string from, string to)
    {
        using var content = new ContentCopy();
        var settings = content.Read("Services/local_sdk.json");
        Assert.Contains(from, settings);
        content.Write("Services/local_sdk.json", settings.Replace(from, to, StringComparison.Ordinal));

        using var g = new GameFixture(contentRoot: content.Root);
        g.WaitUntilPlayable();

        var sdk = Olvane.Sdk.LocalSdk.For(g.Host);
        Assert.Equal(new Olvane.Sdk.LocalSdkSettings().fillRate, sdk.Settings.fillRate);
        Assert.True(float.IsFinite(sdk.Settings.loadLatency) && float.IsFinite(sdk.Settings.interstitialSeconds));
        Assert.Contains(g.Test.Messages, m => m.Type == LogType.Error && m.Text.Contains("Services/local_sdk.json") && m.Text.Contains("beyond the range"));
        Assert.Empty(g.Test.Exceptions);
    }
}
