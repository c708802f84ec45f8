/*
 * Checks how level templates and level bundles are read from JSON, what is reported when they are
 * broken, and how the loaded models answer lookups. Most tests hand a JSON string to Parse, which
 * returns null for a refused file and lists its problems through an out parameter; the others call
 * Load, which finds the file among the host's resources and writes problems to the log. Template
 * problems refuse the whole template, while a bundle drops only its bad entries and fails when no
 * level is left. The expected messages are spelled out word for word, so changing a limit or a
 * wording in the loaders means changing the rows here.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Levels;

public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host,
    /// with its own message list and registered resources.
    /// </summary>
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A bundle named here goes through the full load check below, including all the templates its
    /// levels point to.
    /// </summary>
    public static TheoryData<string> ShippedBundles => new()
    {
        ABTest.defaultLevelBundleName,
        ABTest.rewardedLevelBundleName,
        "LevelBundle_Test",
    };

    [Theory]
    [MemberData(nameof(ShippedBundles))]
    public void Every_shipped_bundle_loads_with_its_sounds_palettes_and_templates(string name)
    {
        var bundle = LevelBundle.Load(name);

        Assert.NotNull(bundle);
        Assert.NotEmpty(bundle.levels);
        // ToSoundModel looks clips up by path in the resources, so the board's sounds must be
        // registered before it is called.
        BoardSounds.Register(_host.Host.Resources);
        var sounds = bundle.gameSoundAssignment.ToSoundModel();
        // Goes over the whole enum, so a new Sound value fails this test until each listed bundle
        // assigns it a clip.
        Assert.All(Enum.GetValues<Sound>(), sound => Assert.True(sounds.TryGetAudioClip(sound, out _), $"{name} has no clip for {sound}"));
        foreach (var level in bundle.levels)
        {
            Assert.NotEmpty(level.colorModel.colorPalette);
            var template = LevelTemplateLoader.Load(level.templatePath);
            Assert.True(template is not null, $"{level.templatePath} did not load");
            // The template takes its name from the file while the level takes it from the bundle;
            // the two must agree.
            Assert.Equal(level.templateName, template.name);
        }
        // Checked last, over the log of the whole test, so an error that was logged but worked
        // around still fails. Warnings are let through.
        Assert.DoesNotContain(_host.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_normal_bundle_fills_whole_rows_of_the_level_select_grid_and_shares_palettes()
    {
        var bundle = LevelBundle.Load(ABTest.defaultLevelBundleName)!;

        // The grid has three levels to a row, so a count such as 11 would leave the last row with
        // a gap.
        Assert.True(bundle.levels.Count >= 10 && bundle.levels.Count % 3 == 0, $"{bundle.levels.Count} levels");
        // Same instance, not just equal colours: levels that name the same palette share one
        // ColorModel, so a change made to it through one level would show in the others.
        Assert.Same(bundle.levels[0].colorModel, bundle.levels[3].colorModel);
        // Channels are stored as fractions of 255, so 0xF8 (248) becomes about 0.973; alpha is 1
        // when the hex text has none.
        Assert.Equal(new Vector4(0xF8 / 255f, 0x68 / 255f, 0x66 / 255f, 1), bundle.levels[0].colorModel.colorPalette[0].color);
        Assert.Equal(20, LevelBundle.Load(ABTest.rewardedLevelBundleName)!.levels.Count);
    }

    [Fact]
    public void Every_level_file_in_the_content_folder_is_valid()
    {
        var folder = Path.Combine(_host.Host.Resources.ContentRoot, "Levels");
        // Reads the folder itself and not a bundle, so a level file that no bundle mentions is
        // checked too.
        var files = Directory.GetFiles(folder, "*.json");

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = "Levels/" + Path.GetFileName(file);
            var template = LevelTemplateLoader.Parse(name, File.ReadAllText(file), out var errors);
            Assert.True(template is not null, string.Join("\n", errors));
        }
    }

    [Fact]
    public void A_missing_bundle_or_template_answers_null_quietly()
    {
        Assert.Null(LevelBundle.Load("LevelBundle_Nowhere"));
        Assert.Null(LevelTemplateLoader.Load("Levels/Nowhere"));
        Assert.Null(LevelTemplateLoader.Load("../outside"));
        // Empty means no message of any type, warnings included: a missing file is a normal answer
        // here, unlike a broken one, which is logged.
        Assert.Empty(_host.Messages);
    }

    const string Valid = """{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 0.6]}]}""";

    /// <summary>
    /// Each row pairs a template with a fragment of a message it must cause. For the overlap row,
    /// the centres (0, 1) and (0.1, 1.1) are √0.02 ≈ 0.14 apart, under the 0.5 needed. Codes count
    /// from 0, so with three codes the highest is 2, both when "codes" is given and when it is left
    /// to its default. Walls may reach one unit further out than bubbles on each side.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 1]}, {"position": [1, 1]}, {"position": [2, 1], "mergeValue": -1}]}""",
        "Levels/Level_003.json: bubbles[2].mergeValue must be between 0 and 10000")]
    [InlineData("""{"kind": "designed", "bubbles": [{"position": [0, 1]}]}""", "Levels/Level_003.json: targetMergeValue is missing")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 2147483647, "bubbles": [{"position": [0, 1]}]}""", "targetMergeValue must be ≤ 10000")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [1e20, 1]}]}""", "bubbles[0].position must lie on the board (x from -5 to 5, y from 0 to 40)")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, -0.5]}]}""", "bubbles[0].position must lie on the board")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 1]}, {"position": [2, 1]}, {"position": [0.1, 1.1]}]}""", "bubbles[2].position overlaps bubbles[0] (centres 0.14 apart, at least 0.5 needed)")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 3]}], "chains": [{"anchor": [0, 8], "path": [[0, 8], [0, 3]], "bubbles": [{"position": [0, 3]}]}]}""", "chains[0].bubbles[0].position overlaps bubbles[0]")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "walls": [{"from": [0, 0], "to": [1, 0], "thickness": 300000}], "bubbles": [{"position": [0, 1]}]}""", "walls[0].thickness must be between 0.01 and 2")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "walls": [{"from": [-9, 0], "to": [1, 0]}], "bubbles": [{"position": [0, 1]}]}""", "walls[0].from must lie on the board (x from -6 to 6, y from -1 to 41)")]
    [InlineData("""{"kind": "free", "spawnBox": {"center": [0, 11], "size": [80, 5]}}""", "spawnBox.size with its center must lie on the board")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "chains": [{"anchor": [0, 80], "path": [[0, 8], [0, 3]], "bubbles": [{"position": [0, 2]}]}]}""", "chains[0].anchor must lie on the board")]
    [InlineData("""{"kind": "designd", "targetMergeValue": 3}""", "kind must be one of \"designed\", \"codeNumber\", \"free\", \"freeAd\", not \"designd\"")]
    [InlineData("""{"targetMergeValue": 3, "bubbles": [{"position": [0, 1]}]}""", "kind is missing")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0]}]}""", "bubbles[0].position must be a point [x, y] of two numbers")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"positon": [0, 1]}]}""", "bubbles[0].positon is not a field of a bubble of a designed level")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 1], "code": 1}]}""", "bubbles[0].code is not a field of a bubble of a designed level")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "moves": 4, "bubbles": [{"position": [0, 1]}]}""", "moves is not a field of a designed level")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 2.5, "bubbles": [{"position": [0, 1]}]}""", "targetMergeValue must be a whole number")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 1], "random": "yes"}]}""", "bubbles[0].random must be true or false")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": {"position": [0, 1]}}""", "bubbles must be a list")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [7]}""", "bubbles[0] must be an object")]
    [InlineData("""{"kind": "designed", "mergeType": "double", "targetMergeValue": 3, "bubbles": [{"position": [0, 1]}]}""", "mergeType must be one of \"normal\", \"plusOne\"")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 1]}],""", "Levels/Level_003.json: is not valid JSON (line 1")]
    [InlineData("""[1, 2]""", "must hold a JSON object at the top level")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "walls": [{"from": [0, 0], "to": [0, 0]}], "bubbles": [{"position": [0, 1]}]}""", "walls[0].to must differ from the wall's start")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "walls": [{"from": [0, 0], "to": [1, 0], "thickness": 0}], "bubbles": [{"position": [0, 1]}]}""", "walls[0].thickness must be between 0.01 and 2")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "chains": [{"anchor": [0, 8], "path": [[0, 8]], "bubbles": [{"position": [0, 2]}]}]}""", "chains[0].path must hold at least two points")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "chains": [{"anchor": [0, 8], "path": [[0, 8], [0, 3]], "bubbles": []}]}""", "chains[0].bubbles must hold at least one hanging bubble")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "chains": [{"path": [[0, 8], [0, 3]], "bubbles": [{"position": [0, 2]}], "breakValue": 0}]}""", "chains[0].anchor is missing")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 3, "chains": [{"anchor": [0, 8], "path": [[0, 8], [0, 3]], "bubbles": [{"position": [0, 2], "mergeValue": -1}]}]}""", "chains[0].bubbles[0].mergeValue must be between 0 and 10000")]
    [InlineData("""{"kind": "codeNumber", "goals": [{"code": 0, "value": 4}]}""", "spawnBox is missing")]
    [InlineData("""{"kind": "codeNumber", "codes": 0, "goals": [], "spawnBox": {"center": [0, 11], "size": [8, 5]}}""", "codes must be ≥ 1")]
    [InlineData("""{"kind": "codeNumber", "codes": 3, "goals": [{"code": 3, "value": 4}], "spawnBox": {"center": [0, 11], "size": [8, 5]}}""", "goals[0].code must be ≤ 2")]
    [InlineData("""{"kind": "codeNumber", "goals": [{"code": 1, "value": 4}, {"code": 1, "value": 6}], "spawnBox": {"center": [0, 11], "size": [8, 5]}}""", "goals[1].code repeats the code of an earlier goal")]
    [InlineData("""{"kind": "codeNumber", "goals": [{"code": 1, "value": 0}], "spawnBox": {"center": [0, 11], "size": [8, 5]}}""", "goals[0].value must be ≥ 1")]
    [InlineData("""{"kind": "codeNumber", "goals": [], "spawnBox": {"center": [0, 11], "size": [8, -5]}}""", "spawnBox.size must not be negative")]
    [InlineData("""{"kind": "codeNumber", "goals": [], "spawnBox": {"center": [0, 11], "size": [8, 5]}, "bubbles": [{"position": [0, 1], "code": 5}]}""", "bubbles[0].code must be between 0 and 2")]
    [InlineData("""{"kind": "free", "spawnBox": {"centre": [0, 11], "size": [8, 5]}}""", "spawnBox.centre is not a field of a spawn box")]
    public void A_broken_template_is_reported_with_its_file_and_field(string json, string expected)
    {
        var template = LevelTemplateLoader.Parse("Levels/Level_003.json", json, out var errors);

        Assert.Null(template);
        // Looks for the fragment in any message, so a row still passes when its template causes
        // further errors.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
        // The file name must lead each message, since errors of several files can end up in one
        // log.
        Assert.All(errors, e => Assert.StartsWith("Levels/Level_003.json: ", e));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_in_one_pass()
    {
        var json = """{"kind": "designed", "targetMergeValue": 2.5, "bubbles": [{"position": "x"}, {"position": [1, 1], "mergeValue": -1}], "pulleys": []}""";

        LevelTemplateLoader.Parse("Levels/Level_009.json", json, out var errors);

        // Compares the full list in order, which also proves that an unreadable field causes no
        // follow-up errors: the bubble without a usable position adds no overlap message, and the
        // bad target adds no message about being out of reach.
        Assert.Equal(
        [
            "Levels/Level_009.json: targetMergeValue must be a whole number",
            "Levels/Level_009.json: bubbles[0].position must be a point [x, y] of two numbers",
            "Levels/Level_009.json: bubbles[1].mergeValue must be between 0 and 10000",
            "Levels/Level_009.json: pulleys is not a field of a designed level",
        ], errors);
    }

    /// <summary>
    /// The JSON leaves out as much as it can, so the expected values show the defaults: 3 codes, 10
    /// moves, 30 balls, merge value 1, priority 0, no code for a bubble, and a break value of 2 for
    /// a chain.
    /// </summary>
    [Fact]
    public void A_template_reads_every_field_with_its_defaults()
    {
        var json = """
            {
              "kind": "codeNumber", "mergeType": "plusOne",
              "goals": [{"code": -1, "value": 8}],
              "spawnBox": {"center": [0, 11], "size": [8, 5]},
              "bubbles": [{"position": [1.5, 0.6], "code": 2, "priority": 7}, {"position": [-1, 0.6], "random": true}],
              "chains": [{"anchor": [0, 8], "path": [[0, 8], [0, 3]], "bubbles": [{"position": [0, 2.5], "mergeValue": 2}]}]
            }
            """;

        var t = LevelTemplateLoader.Parse("Levels/Mixed.json", json, out var errors);

        Assert.Empty(errors);
        Assert.NotNull(t);
        // The name is the path without its folder and its ".json" ending.
        Assert.Equal("Mixed", t.name);
        Assert.Equal((LevelKind.CodeNumber, LevelMergeType.PlusOne, 3, 10, 30), (t.kind, t.mergeType, t.codes, t.moves, t.ballAmount));
        // A goal code of -1 stands for a goal that any code can meet.
        Assert.True(Assert.Single(t.goals).isFree);
        Assert.Equal(new SpawnBox(new Vector2(0, 11), new Vector2(8, 5)), t.spawnBox);
        Assert.Equal(new BubbleTemplate(new Vector2(1.5f, 0.6f), 1, false, 2, 7), t.bubbles[0]);
        Assert.Equal(new BubbleTemplate(new Vector2(-1, 0.6f), 1, true, null, 0), t.bubbles[1]);
        var chain = Assert.Single(t.chains);
        Assert.Equal((new Vector2(0, 8), 2, 2), (chain.anchor, chain.path.Count, chain.breakValue));
        // Counts the two placed bubbles and the one hanging on the chain.
        Assert.Equal(3, t.AllBubbles.Count());
    }

    /// <summary>
    /// Edge cases just inside the reach check. Two random bubbles pass with a target of 8, so each
    /// must count for at least 4. Two spawned balls without moves pass with a goal of 6, where 7 is
    /// refused in NeverWon. In the last row the bubble without a code counts towards the goal of
    /// code 1, giving 1 + 1 = 2. A target may also be zero or negative, as the -3 row shows.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "designed", "targetMergeValue": 1, "bubbles": [{"position": [0, 1], "random": true}]}""")]
    [InlineData("""{"kind": "designed", "targetMergeValue": -3, "bubbles": [{"position": [0, 1], "mergeValue": 0}]}""")]
    [InlineData("""{"kind": "designed", "targetMergeValue": 8, "bubbles": [{"position": [0, 1], "random": true}, {"position": [2, 1], "random": true}]}""")]
    [InlineData("""{"kind": "designed", "mergeType": "plusOne", "targetMergeValue": 3, "bubbles": [{"position": [0, 1]}, {"position": [2, 1]}, {"position": [4, 1]}]}""")]
    [InlineData("""{"kind": "codeNumber", "moves": 0, "ballAmount": 2, "goals": [{"code": 0, "value": 6}], "spawnBox": {"center": [0, 11], "size": [8, 5]}}""")]
    [InlineData("""{"kind": "codeNumber", "moves": 2, "ballAmount": 2, "goals": [{"code": 0, "value": 9}], "spawnBox": {"center": [0, 11], "size": [8, 5]}}""")]
    [InlineData("""{"kind": "codeNumber", "ballAmount": 0, "goals": [{"code": 1, "value": 2}], "spawnBox": {"center": [0, 11], "size": [8, 5]}, "bubbles": [{"position": [0, 1]}, {"position": [2, 1], "code": 1}]}""")]
    public void Templates_the_rules_can_play_are_accepted(string json)
    {
        Assert.NotNull(LevelTemplateLoader.Parse("Levels/Edge.json", json, out var errors));
        Assert.Empty(errors);
    }

    /// <summary>
    /// A bare JSON member without outer braces, to be joined into a template; the row that uses it
    /// adds the closing brace itself.
    /// </summary>
    const string Box = "\"spawnBox\": {\"center\": [0, 11], \"size\": [8, 5]}";

    /// <summary>
    /// Repeats one and the same wall, which works because walls, unlike bubbles, are not refused
    /// for lying on top of each other.
    /// </summary>
    static string Walls(int count) =>
        "[" + string.Join(",", Enumerable.Repeat("""{"from": [-4, 2], "to": [-2, 2]}""", count)) + "]";

    /// <summary>
    /// A property and not InlineData because the wall row is built by a method call, and attribute
    /// arguments must be constants. The reach depends on more than the starting balls: with the
    /// default 30 balls and 10 moves it is 873, far above 30 × 3 = 90, so moves add to it. A placed
    /// bubble of code 0 gives nothing to a goal of code 1, hence the "at most 0".
    /// </summary>
    public static TheoryData<string, string> NeverWon => new()
    {
        { """{"kind": "designed", "targetMergeValue": 3, "bubbles": []}""", "bubbles holds no bubble, so the target can never be reached" },
        { """{"kind": "designed", "targetMergeValue": 1000, "bubbles": [{"position": [0, 1]}, {"position": [2, 1]}]}""",
            "targetMergeValue is 1000, but the level's bubbles merged into one reach at most 2" },
        { """{"kind": "designed", "mergeType": "plusOne", "targetMergeValue": 4, "bubbles": [{"position": [0, 1]}, {"position": [2, 1], "mergeValue": 2}]}""",
            "targetMergeValue is 4, but the level's bubbles merged into one reach at most 3" },
        { """{"kind": "codeNumber", "goals": [{"code": 0, "value": 2147483647}], """ + Box + "}",
            "goals[0].value is 2147483647, but every bubble of code 0 the level can hold merged into one reaches at most 873" },
        { """{"kind": "codeNumber", "moves": 0, "ballAmount": 2, "goals": [{"code": -1, "value": 7}], """ + Box + "}",
            "goals[0].value is 7, but every bubble the level can hold merged into one reaches at most 6" },
        { """{"kind": "codeNumber", "ballAmount": 0, "goals": [{"code": 0, "value": 2}], """ + Box + "}",
            "ballAmount is 0 and the level places no bubble, so its board is empty" },
        { """{"kind": "codeNumber", "ballAmount": 0, "goals": [{"code": 0, "value": 1}, {"code": 1, "value": 2}], """ + Box + """, "bubbles": [{"position": [0, 1], "code": 0}]}""",
            "goals[1].value is 2, but every bubble of code 1 the level can hold merged into one reaches at most 0" },
        { """{"kind": "designed", "targetMergeValue": 2, "bubbles": [{"position": [0, 1]}, {"position": [2, 1]}], "walls": """ + Walls(LevelTemplateLoader.MaxWalls + 1) + "}",
            "walls holds 65 walls; a level takes at most 64" },
    };

    /// <summary>Only a goal that no merge of every bubble could reach is refused; whether a board can be solved is not the loader's question.</summary>
    [Theory]
    [MemberData(nameof(NeverWon))]
    public void A_level_that_can_never_be_won_is_refused_naming_the_field(string json, string expected)
    {
        var template = LevelTemplateLoader.Parse("Levels/Level_009.json", json, out var errors);

        Assert.Null(template);
        // The one expected message must be the only one, so a level out of reach is not reported a
        // second time in other words.
        Assert.Equal(["Levels/Level_009.json: " + expected], errors);
    }

    [Fact]
    public void A_shipped_level_missing_one_bubble_is_refused_and_the_bound_number_of_walls_is_accepted()
    {
        // Level 8's target is the sum of its bubbles: without any one of them it cannot be won.
        var text = _host.Host.Resources.LoadText("Levels/Level_008.json")!;
        var level = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // The unchanged level is sent through the same parse and rewrite first, so the refusal
        // below can only come from the removed bubble.
        Assert.NotNull(LevelTemplateLoader.Parse("Levels/Level_008.json", level.ToJsonString(), out _));
        level["bubbles"]!.AsArray().RemoveAt(0);

        Assert.Null(LevelTemplateLoader.Parse("Levels/Level_008.json", level.ToJsonString(), out var errors));
        // The target of 12 against a reach of 9 means the removed first bubble was worth 3.
        // Editing level 8 changes these numbers.
        Assert.Equal(["Levels/Level_008.json: targetMergeValue is 12, but the level's bubbles merged into one reach at most 9"], errors);

        // Parsed afresh from the text because the node above has already lost a bubble.
        level = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // The text is turned into a node first; assigning the string itself would store a JSON
        // string and not a list.
        level["walls"] = System.Text.Json.Nodes.JsonNode.Parse(Walls(LevelTemplateLoader.MaxWalls));
        // The limit is inclusive: 64 walls load here, while the row with one more in NeverWon is
        // refused.
        Assert.Equal(LevelTemplateLoader.MaxWalls, LevelTemplateLoader.Parse("Levels/Level_008.json", level.ToJsonString(), out _)!.walls.Count);
    }

    [Fact]
    public void A_board_size_past_the_cap_is_lowered_with_a_warning()
    {
        var json = """{"kind": "free", "ballAmount": 100000, "spawnBox": {"center": [0, 11], "size": [8, 5]}}""";

        var t = LevelTemplateLoader.Parse("Levels/Huge.json", json, out var errors, out var warnings);

        Assert.Empty(errors);
        // An oversized ball amount is corrected and not refused: the template is usable, carries
        // the capped value, and the problem goes to the warnings while the errors stay empty.
        Assert.Equal(LevelTemplateLoader.MaxBallAmount, t!.ballAmount);
        Assert.Equal(["Levels/Huge.json: ballAmount is 100000; a board takes at most 300, so 300 are used"], warnings);
    }

    [Fact]
    public void Bubbles_beyond_the_hundredth_are_loaded_with_a_warning_and_not_added_to_the_level()
    {
        // Lays the bubbles out in rows of ten, 1 apart in x and 0.6 in y, so none come closer than
        // the 0.5 allowed. The integer division picks the row: bubble 23 lies at x = -4.5 + 3 =
        // -1.5 and y = 0.6 + 2 × 0.6 = 1.8. The last one, bubble 100, starts an eleventh row at y
        // = 6.6, still on the board.
        var bubbles = string.Join(",", Enumerable.Range(0, 101).Select(i => $"{{\"position\": [{-4.5 + i % 10}, {0.6 + i / 10 * 0.6:0.0}]}}"));
        // With two dollar signs only double braces insert a value, so the single braces stay as
        // JSON. The target of 30 is within reach of 101 bubbles of value 1, which keeps the
        // template from being refused.
        var json = $$"""{"kind": "designed", "targetMergeValue": 30, "bubbles": [{{bubbles}}]}""";

        var t = LevelTemplateLoader.Parse("Levels/Level_001.json", json, out var errors, out var warnings);
        Assert.Empty(errors);
        Assert.Contains("Levels/Level_001.json: bubbles and the chains hold 101 bubbles; bubbles beyond the 100th are not added", warnings);

        using var g = new Scenarios.GameFixture(board: t);
        // The bubbles are counted only once the level is ready for play.
        g.WaitUntilPlayable();
        Assert.Equal(LevelTemplate.MaxTemplateBubbles, g.Level.allBalls.Count);
    }

    /// <summary>
    /// Covers the fields of a bundle and of the palettes it names. A palette is either a list of
    /// colours or a path to a file; the short form "#FFF" is refused, so it is already slot 0 that
    /// is reported in that row.
    /// </summary>
    [Theory]
    [InlineData("""{"sounds": [{"sound": "Popped", "clip": "Sounds/a"}], "levels": [{"template": "L", "palette": ["#FFFFFF"]}]}""", "B.json: sounds[0].sound must be one of \"Merged\", \"Tapped\", \"LastMerged\", \"LevelComplete\", not \"Popped\"")]
    [InlineData("""{"sounds": [], "levels": [{"template": "L", "palette": "Palettes/None"}]}""", "B.json: levels[0].palette names \"Palettes/None\", but there is no file Palettes/None.json")]
    [InlineData("""{"sounds": [], "levels": [{"template": "L", "palette": []}]}""", "B.json: levels[0].palette must hold at least one colour")]
    [InlineData("""{"sounds": [], "levels": [{"template": "L", "palette": ["#FFF", "#12345G"]}]}""", "B.json: levels[0].palette[0] must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""{"sounds": [], "levels": [{"template": "L"}]}""", "B.json: levels[0].palette is missing")]
    [InlineData("""{"sounds": [], "levels": [{"template": "", "palette": ["#FFFFFF"]}]}""", "B.json: levels[0].template must not be empty")]
    [InlineData("""{"sounds": [], "levels": []}""", "B.json: levels must hold at least one level")]
    [InlineData("""{"sounds": [], "levels": [{"template": "L", "palette": "Palettes/Broken"}]}""", "Palettes/Broken.json: colors[1] must be a colour")]
    public void A_broken_bundle_is_reported_with_its_file_and_field(string json, string expected)
    {
        // Takes the place of reading palette files: null means there is no such file, which
        // "Palettes/None" relies on, and the one known path returns a palette whose second colour
        // is unreadable.
        string? ReadPalette(string path) => path == "Palettes/Broken" ? """{"colors": ["#FFFFFF", "red"]}""" : null;

        LevelBundle.Parse("B.json", json, ReadPalette, out var errors);

        // Matches the start of a message because a fault inside a palette file is reported under
        // the palette's own name and not the bundle's.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// B and D fail through the shared broken palette, C only through its unknown field "colour". A
    /// and E stay, in their order, and the good sound is kept although the one before it is
    /// dropped.
    /// </summary>
    [Fact]
    public void A_broken_entry_is_skipped_with_a_line_naming_it_and_the_rest_of_the_bundle_is_kept()
    {
        var json = """
            {"sounds": [{"sound": "Popped", "clip": "Sounds/a"}, {"sound": "Tapped", "clip": "Sounds/tap"}],
             "levels": [
               {"template": "A", "palette": ["#FFFFFF"]},
               {"template": "B", "palette": "Palettes/Broken"},
               {"template": "C", "palette": ["#FFFFFF"], "colour": 1},
               {"template": "D", "palette": "Palettes/Broken"},
               {"template": "E", "palette": ["#000000"]}
             ]}
            """;
        string? ReadPalette(string path) => path == "Palettes/Broken" ? """{"colors": ["#FFFFFF", "red"]}""" : null;

        var bundle = LevelBundle.Parse("B.json", json, ReadPalette, out var errors);

        Assert.Equal(["A", "E"], bundle!.levels.Select(l => l.templateName));
        Assert.Equal([Sound.Tapped], bundle.gameSoundAssignment.list.Select(s => s.id));
        // The numbers are positions in the JSON, not in the list that is left, so a reader can
        // find the entry in the file.
        foreach (var skipped in new[] { "sounds[0]", "levels[1]", "levels[2]", "levels[3]" })
            Assert.Contains($"B.json: {skipped} is skipped", errors);
        // Two levels name the broken palette, yet its fault appears once; only the "is skipped"
        // lines are repeated for each level.
        Assert.Single(errors, e => e.StartsWith("Palettes/Broken.json: colors[1]", StringComparison.Ordinal));

        // With no level left to play there is nothing worth keeping, so the result is null and not
        // an empty bundle.
        Assert.Null(LevelBundle.Parse("B.json", """{"sounds": [], "levels": [{"template": "B", "palette": "Palettes/Broken"}]}""", ReadPalette, out errors));
        Assert.Contains("B.json: levels holds no usable level", errors);
    }

    [Fact]
    public void A_broken_file_in_the_content_folder_is_logged_and_not_used()
    {
        var root = Path.Combine(_host.DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        // Names the game did not ship: a shipped one would be played from the copy built into the game.
        File.WriteAllText(Path.Combine(root, "Levels", "Extra_003.json"), """{"kind": "designed", "targetMergeValue": 3, "bubbles": [{"position": [0, 1], "mergeValue": -1}]}""");
        File.WriteAllText(Path.Combine(root, "Bundle.json"), """{"sounds": [], "levels": [{"template": "Extra_003", "palette": ["#FF0000", "oops"]}]}""");
        // The loaders are static and take no host, so the fixture's host is closed before another
        // one, rooted at the new content folder, takes over.
        _host.Host.Dispose();
        using var host = new EngineHost(new EngineOptions
        {
            DataFolder = Path.Combine(_host.DataFolder, "data"),
            ContentRoot = root,
            Headless = true,
            LogToConsole = false,
            Seed = 1,
        });
        var errors = new List<string>();
        // Attached before the loads so that it catches their messages; the fixture's own list
        // belongs to the host just closed.
        host.Log.MessageLogged += m => errors.Add($"{m.Type}: {m.Text}");

        Assert.Null(LevelTemplateLoader.Load("Levels/Extra_003"));
        Assert.Null(LevelBundle.Load("Bundle"));

        // Template errors come first because the template is loaded first. Loading the bundle adds
        // none of its own about Extra_003, since a bundle only names its templates and does not
        // open them.
        Assert.Equal(
        [
            "Error: Levels/Extra_003.json: bubbles[0].mergeValue must be between 0 and 10000",
            "Error: Bundle.json: levels[0].palette[1] must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"",
            "Error: Bundle.json: levels[0] is skipped",
            "Error: Bundle.json: levels holds no usable level",
        ], errors);
    }

    /// <summary>
    /// The index wraps round in both directions: 4 gives 4 mod 3 = 1, and -1 gives the last level,
    /// 2. For int.MinValue the C# remainder by 3 is -2, and adding 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(3, 0)]
    [InlineData(-1, 2)] // a damaged negative index still selects a level
    [InlineData(int.MinValue, 1)]
    public void A_play_index_selects_cyclically_and_never_out_of_range(int index, int expected)
    {
        var levels = new[] { "A", "B", "C" }.Select(n => new LevelModel(n, new ColorModel()));
        var bundle = new LevelBundle(new GameSoundAssignment(), levels);

        Assert.True(bundle.TryGetLevel(index, out var level));
        Assert.Equal(bundle.levels[expected], level);
        // An empty bundle answers false, as there is no count to wrap the index by.
        Assert.False(new LevelBundle(new GameSoundAssignment(), []).TryGetLevel(0, out _));
    }

    [Fact]
    public void Palette_lookups_fall_back_to_magenta_instead_of_failing()
    {
        var red = new Vector4(1, 0, 0, 1);
        var green = new Vector4(0, 1, 0, 1);
        var blue = new Vector4(0, 0, 1, 1);
        var palette = new ColorModel([red, green, blue]);

        // Merge values count from 1, so value 1 is the first colour and 3 the last of three. This
        // lookup does not wrap: 4, 0 and negative values get the fallback.
        Assert.Equal(red, palette.GetColorByMergeValue(1));
        Assert.Equal(blue, palette.GetColorByMergeValue(3));
        Assert.Equal(ColorModel.Fallback, palette.GetColorByMergeValue(4));
        Assert.Equal(ColorModel.Fallback, palette.GetColorByMergeValue(0));
        Assert.Equal(ColorModel.Fallback, palette.GetColorByMergeValue(int.MinValue));
        Assert.Equal(green, palette.GetColorCyclic(4));
        // The cyclic lookup goes by the absolute value, so -4 lands on slot 1 just as 4 does. This
        // differs from the level index above, where negative numbers count back from the end and
        // -4 would give 2.
        Assert.Equal(green, palette.GetColorCyclic(-4));
        Assert.Equal(blue, palette.GetColorCyclic(int.MinValue)); // |−2^31| mod 3 = 2
        // An empty palette has nothing to cycle through, so even this lookup gives the fallback.
        Assert.Equal(ColorModel.Fallback, new ColorModel().GetColorCyclic(5));
        Assert.Equal(new Vector4(1, 1, 1, 1), new ColorModel.Info().color);
    }

    /// <summary>
    /// Six digits mean full alpha, eight digits carry it in the last pair (0x80 = 128), and the
    /// case of the letters makes no difference.
    /// </summary>
    [Theory]
    [InlineData("#FF6B6B", 255, 107, 107, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    [InlineData("#ff6b6b", 255, 107, 107, 255)]
    public void Colours_are_read_from_hex(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorModel.TryParseHex(text, out var c));
        // Each channel is divided by 255, so 107 becomes about 0.42.
        Assert.Equal(new Vector4(r, g, b, a) / 255f, c);
    }

    [Fact]
    public void Model_paths_follow_the_template_name()
    {
        Assert.Equal("Levels/Level_004", new LevelModel("Level_004", new ColorModel()).templatePath);
        // An empty name is not an error at this point; the path is then just the folder prefix.
        Assert.Equal("Levels/", new LevelModel("", new ColorModel()).templatePath);
    }

    [Fact]
    public void The_later_sound_entry_of_a_key_is_the_one_that_plays_even_when_its_clip_is_missing()
    {
        var first = AudioClip.Create("first", new float[10], 1, 8000);
        var second = AudioClip.Create("second", new float[10], 1, 8000);
        // Registering the clips under their paths lets ToSoundModel find them without audio files
        // on disk.
        _host.Host.Resources.Register("Sounds/first", first);
        _host.Host.Resources.Register("Sounds/second", second);
        var sounds = new GameSoundAssignment([
            new(Sound.Merged, "Sounds/first"), new(Sound.Tapped, "Sounds/first"), new(Sound.Merged, "Sounds/second"),
            new(Sound.Tapped, "Sounds/missing"),
        ]).ToSoundModel();

        Assert.True(sounds.TryGetAudioClip(Sound.Merged, out var merged));
        Assert.Same(second, merged);
        // The later entry replaces the earlier one before its clip is known to exist, so Tapped
        // stays silent and does not fall back to "Sounds/first".
        Assert.False(sounds.TryGetAudioClip(Sound.Tapped, out _));
        // A sound without an entry gives the same false as one whose clip is missing; only the
        // missing clip is named in the log.
        Assert.False(sounds.TryGetAudioClip(Sound.LevelComplete, out _));
        Assert.Contains(_host.Messages, m => m.Text.Contains("Sounds/missing"));
    }
}
