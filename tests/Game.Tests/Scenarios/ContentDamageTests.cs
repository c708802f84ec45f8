using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>The real game on a damaged copy of its content: a player always gets a level to play.</summary>
public class ContentDamageTests
{
    [Theory]
    // Refused by the loader: the line names the field, then the shipped copy plays.
    [InlineData("Level_001", 0, "\"targetMergeValue\": 2", "\"targetMergeValue\": \"two\"", "Levels/Level_001.json: targetMergeValue must be a whole number")]
    [InlineData("Level_001", 0, "\"mergeValue\": 1}", "\"mergeValue\": 1, \"size\": 3}", "Levels/Level_001.json: bubbles[0].size is not a field")]
    [InlineData("Level_001", 0, "{", "", "Levels/Level_001.json: is not valid JSON")]
    // Accepted by the loader but never winnable: the right arm of the V stands upright and splits the
    // board, so the bubbles that must all merge into 12 can never meet. A player would retry it for ever.
    [InlineData("Level_044", 43, "{\"from\": [0, 0], \"to\": [5, 2]", "{\"from\": [0, 0], \"to\": [0, 2]", null)]
    // A bubble of the target's sum dropped: still a reachable value, no longer a board anyone can clear.
    [InlineData("Level_006", 5, "{\"position\": [0.48, 0.53], \"mergeValue\": 1},", "", null)]
    public void A_damaged_shipped_level_is_played_from_the_copy_built_into_the_game(string level, int index, string from, string to, string? line)
    {
        using var content = new ContentCopy();
        var file = $"Levels/{level}.json";
        var text = content.Read(file);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, from);
        content.Write(file, text[..at] + to + text[(at + from.Length)..]);

        using var g = new GameFixture(levelIndex: index, contentRoot: content.Root);
        g.WaitUntilPlayable();

        Assert.Equal(level, g.Level.GameObject.Name);
        var shipped = LevelTemplateLoader.Parse(file, BuiltInLevelFiles.Text(file)!, out _)!;
        Assert.Equal(shipped.AllBubbles.Count(), g.ValidBalls.Count());
        Assert.Equal(index, Common.gameData.savedLevelIndex);
        var lines = g.Test.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Text).ToList();
        if (line is not null) Assert.Contains(lines, e => e.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains($"{file} is not the file the game shipped (damaged or changed); the copy built into the game is played.", lines);
        Assert.Empty(g.Test.Exceptions);
    }

    [Theory]
    [InlineData("cut off")]
    [InlineData("an entry broken")]
    [InlineData("missing")]
    public void A_damaged_level_bundle_is_played_from_the_copy_built_into_the_game_in_its_own_order(string damage)
    {
        using var content = new ContentCopy();
        const string file = "LevelBundle_Designed_v1.json";
        var bundle = content.Read(file);
        switch (damage)
        {
            case "cut off": content.Write(file, bundle[..(bundle.Length / 2)]); break;
            case "missing": File.Delete(content.PathOf(file)); break;
            default:
                content.Write(file, bundle.Replace("{\"template\": \"Level_001\", \"palette\": \"Palettes/Classic\"",
                    "{\"template\": \"Level_001\", \"palette\": \"Palettes/Missing\""));
                break;
        }

        using var g = new GameFixture(levelIndex: 4, contentRoot: content.Root);
        g.WaitUntilPlayable();

        // A skipped entry no longer moves every later level up one place: the saved index still means the level it meant.
        Assert.Equal("Level_005", g.Level.GameObject.Name);
        var lines = g.Test.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Text).ToList();
        if (damage == "an entry broken") Assert.Contains("LevelBundle_Designed_v1.json: levels[0] is skipped", lines);
        Assert.Contains(lines, l => l.StartsWith(file, StringComparison.Ordinal) && l.EndsWith("the copy built into the game is played.", StringComparison.Ordinal));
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
