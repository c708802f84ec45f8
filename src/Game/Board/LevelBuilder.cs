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

    /// <summary>The rope and its pin: dark slate, shared by every chain on the host.</summary>
    sealed class Rope(Material material)
    {
        public readonly Material Material = material;
    }

    static Material RopeMaterial =>
        EngineHost.Current.Services.GetOrInstall(() => new Rope(ShadedMaterials.Rope("RopeBlack", new Color(0.22f, 0.2f, 0.27f)))).Material;

    /// <summary>The pin is a round knob a little wider than the rope hanging from it.</summary>
    const float PinRadius = 0.3f;

    static Level Build(LevelTemplate t, Transform? parent)
    {
        var root = new GameObject(t.name);
        root.Transform.SetParent(parent, worldPositionStays: false);
        var level = AddLevel(root, t, t.mergeType == LevelMergeType.PlusOne ? Level.MergeType.PlusOne : Level.MergeType.Normal);

        foreach (var wall in t.walls) AddWall(root.Transform, wall, t.walls);

        var codeLevel = level as CodeNumberLevel;
        foreach (var b in t.bubbles)
        {
            var ball = AddBall(root.Transform, b, Vector2.Zero);
            if (codeLevel is not null && b.code is { } code) codeLevel.PresetCode(ball, code);
        }
        for (var i = 0; i < t.chains.Count; i++) AddChain(root.Transform, t.chains[i], i, codeLevel);
        return level;
    }

    static Level AddLevel(GameObject root, LevelTemplate t, Level.MergeType mergeType) => t.kind switch
    {
        LevelKind.Designed => root.AddComponent(new DesignedLevel { _mergeType = mergeType, _targetMergeValue = t.targetMergeValue }),
        LevelKind.CodeNumber => root.AddComponent(new CodeNumberLevel
        {
            _mergeType = mergeType,
            _ballViewTemplate = BallTemplate.Prefab,
            _codes = t.codes,
            _goals = t.goals.Select(g => new KeyValuePair<int, int>(g.code, g.value)).ToList(),
            _moves = t.moves,
            _ballAmount = t.ballAmount,
            _ballSpawnBounds = t.spawnBox is { } box ? ToBounds(box) : CodeNumberLevel.DefaultSpawnBounds,
        }),
        LevelKind.FreeAd => root.AddComponent(new FreeLevelAd { _mergeType = mergeType, _ballViewTemplate = BallTemplate.Prefab, _ballAmount = t.ballAmount, _ballSpawnBounds = SpawnBoundsOf(t) }),
        _ => root.AddComponent(new FreeLevel { _mergeType = mergeType, _ballViewTemplate = BallTemplate.Prefab, _ballAmount = t.ballAmount, _ballSpawnBounds = SpawnBoundsOf(t) }),
    };

    static SpawnBounds SpawnBoundsOf(LevelTemplate t) => t.spawnBox is { } box ? ToBounds(box) : FreeLevel.DefaultSpawnBounds;

    static SpawnBounds ToBounds(SpawnBox box) => new(new Vector3(box.center, 0), new Vector3(box.size, 0));

    static void AddWall(Transform parent, WallTemplate wall, IReadOnlyList<WallTemplate> walls)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var along = wall.to - wall.from;
        go.Transform.LocalPosition = new Vector3((wall.from + wall.to) / 2, 0);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(along.Length(), wall.thickness);

        // The bar's drawn edges fade out over a pixel; where it meets another wall end to end (the V's
        // apex, the side walls) the picture runs on under the neighbour, so no light seam shows there.
        // The collider keeps the template's length.
        var atFrom = Joined(wall.from, wall, walls) ? wall.thickness / 2 : 0;
        var atTo = Joined(wall.to, wall, walls) ? wall.thickness / 2 : 0;
        var face = new GameObject("Face");
        face.Transform.SetParent(go.Transform, worldPositionStays: false);
        face.Transform.LocalPosition = new Vector3((atTo - atFrom) / 2, 0, 0);
        face.AddComponent<MeshFilter>().Mesh = BoardMeshes.Rectangle("Wall", new Vector2(box.Size.X + atFrom + atTo, box.Size.Y));
        face.AddComponent<MeshRenderer>();
        face.AddComponent<BoardWall>();
    }

    const float JoinTolerance = 1e-3f;

    static bool Joined(Vector2 end, WallTemplate wall, IReadOnlyList<WallTemplate> walls) =>
        MathF.Abs(end.X) >= MainSceneBuilder.BoardHalfWidth - JoinTolerance
        || walls.Any(w => !ReferenceEquals(w, wall) && (Vector2.Distance(w.from, end) < JoinTolerance || Vector2.Distance(w.to, end) < JoinTolerance));

    /// <summary>A bubble at its level-space position, under a parent that sits at <paramref name="parentOrigin"/>.</summary>
    static Ball AddBall(Transform parent, BubbleTemplate b, Vector2 parentOrigin)
    {
        var ball = BallTemplate.Prefab.Instantiate(parent);
        ball.Transform.LocalPosition = new Vector3(b.position - parentOrigin, 0);
        ball.SetUp((uint)Math.Max(0, b.mergeValue), b.random, b.priority);
        return ball;
    }

    static void AddChain(Transform parent, ChainTemplate c, int index, CodeNumberLevel? codeLevel)
    {
        var go = new GameObject("Chain_" + index);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var ropeMaterial = RopeMaterial;

        var anchor = new GameObject("BallRoot");
        anchor.Transform.SetParent(go.Transform, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(c.anchor, 0);
        var anchorBody = anchor.AddComponent<Rigidbody2D>();
        anchorBody.Mass = 0.5f;
        anchorBody.AngularDrag = 2f;
        var rootHinge = anchor.AddComponent<HingeJoint2D>();

        var pin = new GameObject("Pin");
        pin.Transform.SetParent(go.Transform, worldPositionStays: false);
        pin.Transform.LocalPosition = new Vector3(c.anchor, 0);
        pin.AddComponent<MeshFilter>().Mesh = BoardMeshes.RoundPin(PinRadius);
        pin.AddComponent<MeshRenderer>().SortingOrder = 1;  // over the rope's end

        Ball? first = null;
        foreach (var b in c.bubbles)
        {
            var ball = AddBall(anchor.Transform, b, c.anchor);
            if (codeLevel is not null && b.code is { } code) codeLevel.PresetCode(ball, code);
            first ??= ball;
        }

        // Every point of the rope rides on the anchor: while the chain holds, the hanging bubbles are
        // jointed to the anchor and the rope swings with them; once it breaks, the rope springs back
        // into the pin instead of staying tied to a freed bubble. It ends at the first hanging bubble's
        // centre, where that bubble hides its end.
        var ends = first is null ? c.path.Count : c.path.Count - 1;
        var path = new List<Transform>();
        for (var i = 0; i < ends; i++) path.Add(AddPathPoint(anchor.Transform, i, c.path[i] - c.anchor));
        if (first is not null) path.Add(AddPathPoint(anchor.Transform, ends, new Vector2(first.Transform.LocalPosition.X, first.Transform.LocalPosition.Y)));
        go.AddComponent(new Chain
        {
            _mergeValueToBroken = c.breakValue,
            _ropeMaterialBlack = ropeMaterial,
            _rootHingeJoint = rootHinge,
            _ballRoot = anchorBody,
            _path = path,
        });
    }

    static Transform AddPathPoint(Transform anchor, int index, Vector2 local)
    {
        var point = new GameObject("PathPoint_" + index);
        point.Transform.SetParent(anchor, worldPositionStays: false);
        point.Transform.LocalPosition = new Vector3(local, 0);
        return point.Transform;
    }
}
