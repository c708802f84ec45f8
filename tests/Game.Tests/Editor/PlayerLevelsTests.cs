/*
 * Checks how player levels are read, saved and opened in the editor. PlayerLevels reports through
 * its results: Save returns null on success or a problem text, and Read returns a level or a
 * problem. EditorSession.Open builds on that and falls back to a new level with a notice when a
 * file cannot be read. The tests write into the player folder of a TestHost that is created for
 * the test and disposed after it.
 */
using System.Numerics;
using System.Text;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Editor;

/// <summary>Player level files: the shipped levels open in the editor and save back as themselves; bad files change nothing.</summary>
public sealed class PlayerLevelsTests : IDisposable
{
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    string Levels => PlayerLevels.Folder(_host.Host);

    public static TheoryData<string> ShippedLevels()
    {
        // Theory data comes from a static method, where the instance's host is out of reach, so
        // the bundles are loaded under a host of their own.
        using var host = new TestHost();
        var data = new TheoryData<string>();
        foreach (var bundle in new[] { ABTest.defaultLevelBundleName, ABTest.rewardedLevelBundleName })
            foreach (var level in LevelBundle.Load(bundle)!.levels)
                data.Add(level.templateName);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_opens_in_the_editor_and_saves_back_as_the_same_level(string name)
    {
        var file = Path.Combine(_host.Host.Options.ContentRoot, LevelModel.TemplateDirPath, name + ".json");
        // The loader takes a content path without extension, while the editor opens a file on
        // disk. Both point at the same level, so the original is read independently of the editor.
        var original = LevelTemplateLoader.Load(LevelModel.TemplateDirPath + "/" + name)!;

        var session = EditorSession.Open(_host.Host, file);
        Assert.Null(session.notice);
        Assert.Equal(PlayerLevels.NamePrefix + name, session.level.name);
        // The save goes to the player folder, away from the shipped file, and is then read back
        // from there.
        var saved = PlayerLevels.PathOf(_host.Host, name);
        Assert.Null(PlayerLevels.Save(saved, session.level));
        var back = PlayerLevels.Read(saved);

        Assert.Null(back.problem);
        LevelComparison.AssertSameLevel(original, back.level!);
        // The name is checked separately because the comparison leaves it out, and it has to
        // differ from the original's.
        Assert.Equal(PlayerLevels.NamePrefix + name, back.level!.name);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var path = PlayerLevels.PathOf(_host.Host, "pair");
        var level = LevelEdits.AddBubble(LevelEdits.AddBubble(LevelEdits.Empty("My_pair", PlayerLevels.DefaultPalette), new Vector2(-0.5f, 0.5f), 1, null), new Vector2(0.5f, 0.5f), 1, null);
        Assert.Null(PlayerLevels.Save(path, level));
        // The second save holds three bubbles against two and also a verdict, so the values read
        // back show which of the two saves is in the file.
        var bigger = LevelEdits.AddBubble(level, new Vector2(2, 0.5f), 3, null) with { verdict = "winnable: shortest 1 tap" };

        Assert.Null(PlayerLevels.Save(path, bigger));

        // The folder holds just the saved path, so a temporary file left beside it would fail
        // here.
        Assert.Equal([path], Directory.GetFiles(Levels));
        var back = PlayerLevels.Read(path).level!;
        Assert.Equal(3, back.bubbles.Count);
        Assert.Equal("winnable: shortest 1 tap", back.verdict);
        Assert.Equal(PlayerLevels.DefaultPalette, back.palette);
    }

    [Fact]
    public void An_unfinished_level_saves_but_one_the_loader_refuses_does_not_touch_the_file()
    {
        var path = PlayerLevels.PathOf(_host.Host, "draft");
        // A 1 and a 2 add up to the target of 3 as far as the loader looks, but can never merge.
        var empty = LevelEdits.Empty("My_draft", PlayerLevels.DefaultPalette) with { targetMergeValue = 3 };
        var unfinished = LevelEdits.AddBubble(LevelEdits.AddBubble(empty, new Vector2(-2, 0.5f), 1, null), new Vector2(2, 0.5f), 2, null);
        Assert.Null(PlayerLevels.Save(path, unfinished with { verdict = "not winnable within the budget" }));
        // The text is kept after a save that succeeded, so the refused save has something it could
        // have destroyed.
        var before = File.ReadAllText(path);

        // A level with no bubbles is refused by the loader's rules, whereas the draft above passes
        // them though it cannot be won.
        var problem = PlayerLevels.Save(path, LevelEdits.Empty("My_draft", PlayerLevels.DefaultPalette));

        Assert.Contains("holds no bubble", problem);
        Assert.Equal(before, File.ReadAllText(path));
    }

    /// <summary>
    /// The last column is text the message has to contain, such as the name of the field at fault,
    /// so the player learns where to look.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "cut off", """{"kind": "designed", "targetMergeValue": 2, "bubbles": [{"position": [0, 1""", "" },
        { "huge number", """{"kind": "designed", "targetMergeValue": 99999999999999999999, "bubbles": [{"position": [0, 1]}]}""", "targetMergeValue" },
        { "huge bubble value", """{"kind": "designed", "targetMergeValue": 2, "bubbles": [{"position": [0, 1], "mergeValue": 2147483647}]}""", "mergeValue" },
        { "not a level", "[1, 2, 3]", "" },
        { "escaping palette", """{"kind": "designed", "targetMergeValue": 2, "palette": "../../etc/passwd", "bubbles": [{"position": [0, 1], "mergeValue": 2}]}""", "palette" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_message(string what, string text, string field)
    {
        var path = Path.Combine(Levels, "bad.json");
        // Nothing has been saved yet in this test, so the player folder has to be created before a
        // file is written into it.
        Directory.CreateDirectory(Levels);
        File.WriteAllText(path, text);

        var read = PlayerLevels.Read(path);

        Assert.True(read.level is null, what);
        Assert.False(string.IsNullOrWhiteSpace(read.problem), what);
        Assert.Contains(field, read.problem);
    }

    [Fact]
    public void Ten_megabytes_of_text_are_refused_before_they_are_parsed()
    {
        var path = Path.Combine(Levels, "big.json");
        Directory.CreateDirectory(Levels);
        File.WriteAllText(path, new string('x', 10 * 1024 * 1024));

        var read = PlayerLevels.Read(path);

        Assert.Null(read.level);
        // Text made only of x is not JSON either, so the refusal alone proves little. The wording
        // shows that the size was what stopped it.
        Assert.Contains("more than the limit", read.problem);
    }

    [Fact]
    public void Opening_a_bad_file_in_the_editor_starts_a_new_level_saved_elsewhere_and_leaves_the_file_alone()
    {
        var path = Path.Combine(Levels, "broken.json");
        Directory.CreateDirectory(Levels);
        File.WriteAllText(path, "{ not json", Encoding.UTF8);

        var session = EditorSession.Open(_host.Host, path);

        Assert.NotNull(session.notice);
        // A different save path keeps a later save of the new level from overwriting the broken
        // file, which the player may still want to repair.
        Assert.NotEqual(path, session.savePath);
        Assert.Empty(session.level.AllBubbles);
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    [Fact]
    public void Player_level_names_never_take_a_shipped_level_name()
    {
        Assert.Equal("My_Level_001", PlayerLevels.TemplateName("/somewhere/Level_001.json"));
        // The folder and extension are dropped and the prefix added. A file with nothing before
        // its extension gets the name level, and the space in a b is removed.
        Assert.Equal("My_level", PlayerLevels.TemplateName("/x/../.json"));
        Assert.Equal("My_ab", PlayerLevels.TemplateName("/x/a b.json"));
    }
}
