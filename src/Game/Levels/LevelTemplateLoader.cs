using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Level templates from content/Levels/&lt;name&gt;.json. Every problem of a file is logged with the file
/// and field; a template with any problem answers null, so a caller never receives half a board.
/// </summary>
public static class LevelTemplateLoader
{
    static readonly Dictionary<string, LevelKind> Kinds = new(StringComparer.Ordinal)
    {
        ["designed"] = LevelKind.Designed,
        ["codeNumber"] = LevelKind.CodeNumber,
        ["free"] = LevelKind.Free,
        ["freeAd"] = LevelKind.FreeAd,
    };

    static readonly Dictionary<string, LevelMergeType> MergeTypes = new(StringComparer.Ordinal)
    {
        ["normal"] = LevelMergeType.Normal,
        ["plusOne"] = LevelMergeType.PlusOne,
    };

    /// <summary>
    /// The template at a resource path ("Levels/Level_001"). Null when there is no such file (the caller
    /// reports that) or when the file is broken (each problem is logged here).
    /// </summary>
    public static LevelTemplate? Load(string templatePath)
    {
        var host = EngineHost.Current;
        var file = templatePath + ".json";
        var text = host.Resources.LoadText(file);
        if (text is null) return null;
        var template = Parse(file, text, out var errors);
        foreach (var e in errors) host.Log.Error(e);
        return template;
    }

    /// <summary>Reads a template from text; <paramref name="file"/> names it in the errors and gives the template its name.</summary>
    public static LevelTemplate? Parse(string file, string json, out IReadOnlyList<string> errors)
    {
        var reader = new ContentReader(file);
        errors = reader.Errors;
        var root = reader.ParseRoot(json, out var document);
        using (document)
        {
            if (root is null) return null;
            var template = Read(root, Path.GetFileNameWithoutExtension(file), reader);
            return reader.HasErrors ? null : template;
        }
    }

    static LevelTemplate Read(ContentObject root, string name, ContentReader reader)
    {
        var kind = root.Choice("kind", Kinds, LevelKind.Designed, required: true);
        var mergeType = root.Choice("mergeType", MergeTypes, LevelMergeType.Normal);

        var targetMergeValue = 2;
        var codes = 0;
        IReadOnlyList<GoalTemplate> goals = [];
        var moves = 0;
        var ballAmount = 0;
        SpawnBox? spawnBox = null;
        switch (kind)
        {
            case LevelKind.Designed:
                // A target of 1 or less is met by any bubble at once and leaves random bubbles no value to draw.
                targetMergeValue = root.Int("targetMergeValue", 2, min: 2, required: true);
                break;
            case LevelKind.CodeNumber:
                codes = root.Int("codes", 3, min: 1);
                goals = ReadGoals(root, codes, reader);
                moves = root.Int("moves", 10);
                ballAmount = root.Int("ballAmount", 30, min: 0);
                spawnBox = ReadSpawnBox(root);
                break;
            case LevelKind.Free:
            case LevelKind.FreeAd:
                ballAmount = root.Int("ballAmount", kind == LevelKind.Free ? 30 : 240, min: 0);
                spawnBox = ReadSpawnBox(root);
                break;
        }

        var walls = root.Objects("walls").Select(ReadWall).ToList();
        var bubbles = root.Objects("bubbles").Select(b => ReadBubble(b, kind, codes)).ToList();
        var chains = root.Objects("chains").Select(c => ReadChain(c, kind, codes)).ToList();
        root.RejectUnknownKeys(KindText(kind));

        var template = new LevelTemplate(name, kind, mergeType, targetMergeValue, codes, goals, moves, ballAmount,
            spawnBox, walls, bubbles, chains);
        var count = template.AllBubbles.Count();
        if (count > LevelTemplate.MaxTemplateBubbles)
            reader.Error("bubbles", $"and the chains hold {count} bubbles; a level takes at most {LevelTemplate.MaxTemplateBubbles}");
        if (kind != LevelKind.CodeNumber && count == 0 && spawnBox is null)
            reader.Error("bubbles", "must hold at least one bubble");
        return template;
    }

    static IReadOnlyList<GoalTemplate> ReadGoals(ContentObject root, int codes, ContentReader reader)
    {
        var goals = new List<GoalTemplate>();
        foreach (var g in root.Objects("goals", required: true))
        {
            var code = g.Int("code", 0, max: Math.Max(0, codes - 1), required: true);
            var value = g.Int("value", 1, min: 1, required: true);
            g.RejectUnknownKeys("a goal");
            // Met goals are remembered by code, so two goals of one code would be met together.
            if (goals.Any(other => other.code == code || (other.isFree && code < 0)))
                reader.Error(g.Child("code"), "repeats the code of an earlier goal");
            goals.Add(new GoalTemplate(code, value));
        }
        return goals;
    }

    static SpawnBox ReadSpawnBox(ContentObject root)
    {
        var box = root.Object("spawnBox", required: true);
        if (box is null) return new SpawnBox(Vector2.Zero, Vector2.Zero);
        var center = box.Point("center", Vector2.Zero, required: true);
        var size = box.Point("size", Vector2.Zero, required: true);
        if (size.X < 0 || size.Y < 0) box.Error("size", "must not be negative");
        box.RejectUnknownKeys("a spawn box");
        return new SpawnBox(center, size);
    }

    static WallTemplate ReadWall(ContentObject w)
    {
        var from = w.Point("from", Vector2.Zero, required: true);
        var to = w.Point("to", Vector2.Zero, required: true);
        var thickness = w.Float("thickness", 0.3f, min: 0.01f);
        if (w.Has("from") && w.Has("to") && from == to) w.Error("to", "must differ from the wall's start");
        w.RejectUnknownKeys("a wall");
        return new WallTemplate(from, to, thickness);
    }

    static BubbleTemplate ReadBubble(ContentObject b, LevelKind kind, int codes)
    {
        var position = b.Point("position", Vector2.Zero, required: true);
        var random = b.Bool("random", false);
        var mergeValue = b.Int("mergeValue", 1, min: 1);
        int? code = kind == LevelKind.CodeNumber ? b.OptionalInt("code", 0, Math.Max(0, codes - 1)) : null;
        var priority = b.Int("priority", 0);
        b.RejectUnknownKeys($"a bubble of {KindText(kind)}");
        return new BubbleTemplate(position, mergeValue, random, code, priority);
    }

    static ChainTemplate ReadChain(ContentObject c, LevelKind kind, int codes)
    {
        var anchor = c.Point("anchor", Vector2.Zero, required: true);
        var path = c.Points("path", required: true);
        if (c.Has("path") && path.Count < 2) c.Error("path", "must hold at least two points");
        var bubbles = c.Objects("bubbles", required: true).Select(b => ReadBubble(b, kind, codes)).ToList();
        if (c.Has("bubbles") && bubbles.Count == 0) c.Error("bubbles", "must hold at least one hanging bubble");
        var breakValue = c.Int("breakValue", 2, min: 1);
        c.RejectUnknownKeys("a chain");
        return new ChainTemplate(anchor, path, bubbles, breakValue);
    }

    static string KindText(LevelKind kind) => kind switch
    {
        LevelKind.Designed => "a designed level",
        LevelKind.CodeNumber => "a codeNumber level",
        LevelKind.Free => "a free level",
        _ => "a freeAd level",
    };
}
