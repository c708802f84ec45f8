using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Turns a level template (data) into the template object a level copy is made from: the level root
/// with its kind's component, walls, bubbles and chains. The copy keeps the template's name.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Level templates by resource path ("Levels/" + name), built from their data files.</summary>
    public static void RegisterProvider(ResourceStore resources) =>
        resources.RegisterProvider(LevelModel.TemplateDirPath, path =>
            LevelTemplateLoader.Load(path) is { } template ? ToPrefab(template) : null);

    public static Prefab<Level> ToPrefab(LevelTemplate template) => new(template.name, parent => Build(template, parent));

    /// <summary>The rope and its pin: dark slate, shared by every chain of the run.</summary>
    static Material RopeMaterial => _ropeMaterial is { IsDestroyed: false } m ? m
        : _ropeMaterial = Material.Unlit("RopeBlack", new Color(0.22f, 0.2f, 0.27f));

    static Material? _ropeMaterial;

    static Level Build(LevelTemplate t, Transform? parent)
    {
        var root = new GameObject(t.name);
        root.Transform.SetParent(parent, worldPositionStays: false);
        var level = AddLevel(root, t);
        level._mergeType = t.mergeType == LevelMergeType.PlusOne ? Level.MergeType.PlusOne : Level.MergeType.Normal;

        foreach (var wall in t.walls) AddWall(root.Transform, wall);

        var codeLevel = level as CodeNumberLevel;
        foreach (var b in t.bubbles)
        {
            var ball = AddBall(root.Transform, b, Vector2.Zero);
            if (codeLevel is not null && b.code is { } code) codeLevel.PresetCode(ball, code);
        }
        for (var i = 0; i < t.chains.Count; i++) AddChain(root.Transform, t.chains[i], i, codeLevel);
        return level;
    }

    static Level AddLevel(GameObject root, LevelTemplate t)
    {
        switch (t.kind)
        {
            case LevelKind.Designed:
                var designed = root.AddComponent<DesignedLevel>();
                designed._targetMergeValue = t.targetMergeValue;
                return designed;
            case LevelKind.CodeNumber:
                var code = root.AddComponent<CodeNumberLevel>();
                code._ballViewTemplate = BallTemplate.Prefab;
                code._codes = t.codes;
                code._goals = t.goals.Select(g => new KeyValuePair<int, int>(g.code, g.value)).ToList();
                code._moves = t.moves;
                code._ballAmount = t.ballAmount;
                if (t.spawnBox is { } codeBox) code._ballSpawnBounds = ToBounds(codeBox);
                return code;
            default:
                var free = t.kind == LevelKind.FreeAd ? root.AddComponent<FreeLevelAd>() : root.AddComponent<FreeLevel>();
                free._ballViewTemplate = BallTemplate.Prefab;
                free._ballAmount = t.ballAmount;
                if (t.spawnBox is { } freeBox) free._ballSpawnBounds = ToBounds(freeBox);
                return free;
        }
    }

    static SpawnBounds ToBounds(SpawnBox box) => new(new Vector3(box.center, 0), new Vector3(box.size, 0));

    static void AddWall(Transform parent, WallTemplate wall)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var along = wall.to - wall.from;
        go.Transform.LocalPosition = new Vector3((wall.from + wall.to) / 2, 0);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(along.Length(), wall.thickness);
        go.AddComponent<MeshFilter>().Mesh = BoardMeshes.Rectangle("Wall", box.Size);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<BoardWall>();
    }

    /// <summary>A bubble at its level-space position, under a parent that sits at <paramref name="parentOrigin"/>.</summary>
    static Ball AddBall(Transform parent, BubbleTemplate b, Vector2 parentOrigin)
    {
        var ball = BallTemplate.Prefab.Instantiate(parent);
        ball.Transform.LocalPosition = new Vector3(b.position - parentOrigin, 0);
        ball._initialMergeValue = (uint)Math.Max(0, b.mergeValue);
        ball._enableRandom = b.random;
        ball._mergePriority = b.priority;
        return ball;
    }

    static void AddChain(Transform parent, ChainTemplate c, int index, CodeNumberLevel? codeLevel)
    {
        var go = new GameObject("Chain_" + index);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var chain = go.AddComponent<Chain>();
        chain._mergeValueToBroken = c.breakValue;
        chain._ropeMaterialBlack = RopeMaterial;

        var anchor = new GameObject("BallRoot");
        anchor.Transform.SetParent(go.Transform, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(c.anchor, 0);
        var anchorBody = anchor.AddComponent<Rigidbody2D>();
        anchorBody.Mass = 0.5f;
        anchorBody.AngularDrag = 2f;
        var rootHinge = anchor.AddComponent<HingeJoint2D>();
        chain._rootHingeJoint = rootHinge;
        chain._ballRoot = anchorBody;

        var pin = new GameObject("Pin");
        pin.Transform.SetParent(go.Transform, worldPositionStays: false);
        pin.Transform.LocalPosition = new Vector3(c.anchor, 0);
        pin.AddComponent<MeshFilter>().Mesh = BoardMeshes.Rectangle("Pin", new Vector2(0.3f, 0.3f));
        pin.AddComponent<MeshRenderer>();

        Ball? first = null;
        foreach (var b in c.bubbles)
        {
            var ball = AddBall(anchor.Transform, b, c.anchor);
            if (codeLevel is not null && b.code is { } code) codeLevel.PresetCode(ball, code);
            first ??= ball;
        }

        // The rope runs from the pin through its resting points; its end follows the first hanging bubble.
        chain._path.Add(pin.Transform);
        for (var i = 1; i < c.path.Count - 1; i++)
        {
            var point = new GameObject("PathPoint_" + i);
            point.Transform.SetParent(anchor.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = new Vector3(c.path[i] - c.anchor, 0);
            chain._path.Add(point.Transform);
        }
        if (first is not null) chain._path.Add(first.Transform);
    }
}
