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

    /// <summary>A board bigger than this many bubbles is not a level but a stall: 100,000 of them take gigabytes.</summary>
    public const int MaxBallAmount = 300;

    /// <summary>Far past any reachable merge; a larger target or bubble value is a typing slip.</summary>
    public const int MaxMergeValue = 10_000;

    /// <summary>Where bubbles, spawn boxes and walls may lie: between the side walls, from the floor up to the walls' top.</summary>
    public const float BoardHalfWidth = 5f, BoardTop = 40f;

    /// <summary>Walls may reach into the side walls and the floor by this much, and be at most this thick.</summary>
    const float WallMargin = 1f, MaxWallThickness = 2f;

    /// <summary>Bubble centres closer than this sit inside each other, which the physics pushes apart violently.</summary>
    public const float MinBubbleDistance = 0.5f;

    /// <summary>
    /// Far above any designed board (the shipped ones have at most two); every wall is a body each physics
    /// step tests against every bubble, so thousands of them make a level unplayably slow.
    /// </summary>
    public const int MaxWalls = 64;

    /// <summary>Values a code-number level's spawned bubbles are drawn from (1 to this).</summary>
    const int MaxSpawnValue = 3;

    /// <summary>
    /// The template at a resource path ("Levels/Level_001"). Null when there is no such file (the caller
    /// reports that) or when the file is broken (each problem is logged here).
    /// </summary>
    public static LevelTemplate? Load(string templatePath)
    {
        var host = EngineHost.Current;
        var file = templatePath + ".json";
        var text = BuiltInLevelFiles.Load(file, damaged => Parse(file, damaged, out var problems) is null ? problems : []);
        if (text is null) return null;
        var template = Parse(file, text, out var errors, out var warnings);
        foreach (var w in warnings) host.Log.Warning(w);
        foreach (var e in errors) host.Log.Error(e);
        return template;
    }

    public static LevelTemplate? Parse(string file, string json, out IReadOnlyList<string> errors) => Parse(file, json, out errors, out _);

    /// <summary>Reads a template from text; <paramref name="file"/> names it in the errors and gives the template its name.</summary>
    public static LevelTemplate? Parse(string file, string json, out IReadOnlyList<string> errors, out IReadOnlyList<string> warnings)
    {
        var reader = new ContentReader(file);
        errors = reader.Errors;
        warnings = reader.Warnings;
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
                // A target of 1 or less is met at once; random bubbles then draw 1, so it stays playable.
                targetMergeValue = root.Int("targetMergeValue", 2, max: MaxMergeValue, required: true);
                break;
            case LevelKind.CodeNumber:
                codes = root.Int("codes", 3, min: 1);
                goals = ReadGoals(root, codes, reader);
                moves = root.Int("moves", 10);
                ballAmount = ReadBallAmount(root, 30);
                spawnBox = ReadSpawnBox(root);
                break;
            case LevelKind.Free:
            case LevelKind.FreeAd:
                ballAmount = ReadBallAmount(root, kind == LevelKind.Free ? 30 : 240);
                spawnBox = ReadSpawnBox(root);
                break;
        }

        var wallObjects = root.Objects("walls");
        if (wallObjects.Count > MaxWalls) root.Error("walls", $"holds {wallObjects.Count} walls; a level takes at most {MaxWalls}");
        var walls = wallObjects.Count > MaxWalls ? [] : wallObjects.Select(ReadWall).ToList();
        var bubbleObjects = root.Objects("bubbles");
        var bubbles = bubbleObjects.Select(b => ReadBubble(b, kind, codes)).ToList();
        var chainObjects = root.Objects("chains");
        var chains = chainObjects.Select(c => ReadChain(c, kind, codes)).ToList();
        var palette = ReadPalettePath(root);
        var verdict = root.String("verdict");
        if (verdict is { Length: > MaxVerdictLength }) root.Error("verdict", $"is {verdict.Length} characters long; at most {MaxVerdictLength}");
        root.RejectUnknownKeys(KindText(kind));
        RejectOverlaps(bubbleObjects.Zip(bubbles).Concat(chainObjects.Zip(chains).SelectMany(c => c.First.Objects("bubbles").Zip(c.Second.bubbles))).ToList());

        var template = new LevelTemplate(name, kind, mergeType, targetMergeValue, codes, goals, moves, ballAmount,
            spawnBox, walls, bubbles, chains)
        { palette = palette, verdict = verdict };
        var count = template.AllBubbles.Count();
        if (count > LevelTemplate.MaxTemplateBubbles)
            reader.Warning("bubbles", $"and the chains hold {count} bubbles; bubbles beyond the {LevelTemplate.MaxTemplateBubbles}th are not added");
        if (!reader.HasErrors) RejectUnreachableGoals(root, template);
        return template;
    }

    /// <summary>
    /// Refuses only a goal that no sequence of merges can produce from every bubble the level can ever
    /// hold (all of them merged into one, spawns at their highest draw): such a level can never be won.
    /// Whether the bubbles can really meet on the board is left to the solver; an editor may save a level
    /// that is not finished.
    /// </summary>
    static void RejectUnreachableGoals(ContentObject root, LevelTemplate template)
    {
        var placed = template.AllBubbles.Take(LevelTemplate.MaxTemplateBubbles).ToList();
        switch (template.kind)
        {
            case LevelKind.Designed:
                if (placed.Count == 0)
                {
                    root.Error("bubbles", "holds no bubble, so the target can never be reached");
                    return;
                }
                var values = placed.Select(b => b.random ? Math.Max(1, template.targetMergeValue - 1) : b.mergeValue).ToList();
                var most = Reachable(template.mergeType, values, spawned: 0);
                if (template.targetMergeValue > most)
                    root.Error("targetMergeValue", $"is {template.targetMergeValue}, but the level's bubbles merged into one reach at most {most}");
                return;
            case LevelKind.CodeNumber:
                if (template.ballAmount == 0 && placed.Count == 0)
                {
                    root.Error("ballAmount", "is 0 and the level places no bubble, so its board is empty");
                    return;
                }
                // A merge refills the board up to ballAmount while moves remain; the last move refills nothing.
                var refills = template.moves > 0 ? (long)(template.moves - 1) * Math.Max(0, template.ballAmount - 1) : 0;
                var spawned = template.ballAmount + refills;
                var goals = root.Objects("goals");
                for (var i = 0; i < template.goals.Count; i++)
                {
                    var goal = template.goals[i];
                    var ofCode = placed.Where(b => goal.isFree || b.code is null || b.code == goal.code).Select(b => b.mergeValue).ToList();
                    var reach = Reachable(template.mergeType, ofCode, spawned);
                    if (goal.value > reach)
                        goals[i].Error("value", $"is {goal.value}, but every bubble {(goal.isFree ? "" : $"of code {goal.code} ")}the level can hold merged into one reaches at most {reach}");
                }
                return;
        }
    }

    /// <summary>The highest value one bubble can reach from these values and <paramref name="spawned"/> spawns.</summary>
    static long Reachable(LevelMergeType rule, IReadOnlyList<int> values, long spawned)
    {
        var count = values.Count + spawned;
        if (count == 0) return 0;
        return rule == LevelMergeType.PlusOne
            ? Math.Max(values.DefaultIfEmpty(0).Max(), spawned > 0 ? MaxSpawnValue : 0) + (count - 1)
            : values.Sum(v => (long)v) + spawned * MaxSpawnValue;
    }

    /// <summary>A palette of the content folder by resource path: no other folder, no climbing out of it.</summary>
    static string? ReadPalettePath(ContentObject root)
    {
        var path = root.String("palette");
        if (path is null) return null;
        if (!path.StartsWith(PaletteFolder, StringComparison.Ordinal) || path.Length > PaletteFolder.Length + 40
            || !path[PaletteFolder.Length..].All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            root.Error("palette", $"must name a palette as {PaletteFolder}<name> (letters, digits and _)");
        return path;
    }

    const string PaletteFolder = "Palettes/";
    const int MaxVerdictLength = 200;

    static int ReadBallAmount(ContentObject root, int defaultValue)
    {
        var amount = root.Int("ballAmount", defaultValue, min: 0);
        if (amount <= MaxBallAmount) return amount;
        root.Warning("ballAmount", $"is {amount}; a board takes at most {MaxBallAmount}, so {MaxBallAmount} are used");
        return MaxBallAmount;
    }

    /// <summary>Centres too close are reported at the later bubble, naming the earlier one.</summary>
    static void RejectOverlaps(IReadOnlyList<(ContentObject Source, BubbleTemplate Bubble)> all)
    {
        for (var i = 1; i < all.Count; i++)
            for (var j = 0; j < i; j++)
            {
                var distance = Vector2.Distance(all[i].Bubble.position, all[j].Bubble.position);
                if (distance >= MinBubbleDistance) continue;
                all[i].Source.Error("position", $"overlaps {all[j].Source.Path} (centres {distance:0.##} apart, at least {MinBubbleDistance} needed)");
                break;
            }
    }

    static bool OnBoard(Vector2 p, float margin = 0) =>
        p.X >= -BoardHalfWidth - margin && p.X <= BoardHalfWidth + margin && p.Y >= -margin && p.Y <= BoardTop + margin;

    static string BoardText(float margin = 0) =>
        $"must lie on the board (x from {-BoardHalfWidth - margin} to {BoardHalfWidth + margin}, y from {0 - margin} to {BoardTop + margin})";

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
        else if (!OnBoard(center - size / 2) || !OnBoard(center + size / 2)) box.Error("size", "with its center " + BoardText());
        box.RejectUnknownKeys("a spawn box");
        return new SpawnBox(center, size);
    }

    static WallTemplate ReadWall(ContentObject w)
    {
        var from = w.Point("from", Vector2.Zero, required: true);
        var to = w.Point("to", Vector2.Zero, required: true);
        var thickness = w.Float("thickness", 0.3f, min: 0.01f, max: MaxWallThickness);
        if (w.Has("from") && w.Has("to") && from == to) w.Error("to", "must differ from the wall's start");
        if (!OnBoard(from, WallMargin)) w.Error("from", BoardText(WallMargin));
        if (!OnBoard(to, WallMargin)) w.Error("to", BoardText(WallMargin));
        w.RejectUnknownKeys("a wall");
        return new WallTemplate(from, to, thickness);
    }

    static BubbleTemplate ReadBubble(ContentObject b, LevelKind kind, int codes)
    {
        var position = b.Point("position", Vector2.Zero, required: true);
        if (b.Has("position") && !OnBoard(position)) b.Error("position", BoardText());
        var random = b.Bool("random", false);
        var mergeValue = b.Int("mergeValue", 1, min: 0, max: MaxMergeValue);
        int? code = kind == LevelKind.CodeNumber ? b.OptionalInt("code", 0, Math.Max(0, codes - 1)) : null;
        var priority = b.Int("priority", 0);
        b.RejectUnknownKeys($"a bubble of {KindText(kind)}");
        return new BubbleTemplate(position, mergeValue, random, code, priority);
    }

    static ChainTemplate ReadChain(ContentObject c, LevelKind kind, int codes)
    {
        var anchor = c.Point("anchor", Vector2.Zero, required: true);
        if (c.Has("anchor") && !OnBoard(anchor)) c.Error("anchor", BoardText());
        var path = c.Points("path", required: true);
        if (c.Has("path") && path.Count < 2) c.Error("path", "must hold at least two points");
        if (path.Any(p => !OnBoard(p))) c.Error("path", "points " + BoardText());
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
