using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// A still board of blob bubbles for rendering checks and benchmarks: hex-packed rows of ten from the
/// floor up, seeded sizes and groups, no physics and no labels, under the game's board camera. It can
/// swap its blobs for flat discs of the same colours, drawn in the main pass.
/// </summary>
public sealed class StillBlobBoard
{
    public const int PerRow = 10;
    const float Spacing = 0.9f;

    static readonly string[] Palette = ["#F86866", "#EA9E29", "#2DBB87", "#4DB7FE", "#A365FA"];

    readonly List<(Ball Ball, Vector4 Color)> _balls = new();

    /// <summary>Where the bubbles lie: centre, radius and group, the same for every run with these counts.</summary>
    public static IReadOnlyList<(Vector2 Centre, float Radius, int Group)> Layout(int count, int groups)
    {
        // Its own fixed seed: the board is the same whatever --seed says, so runs compare.
        var random = new GameRandom(1);
        var layout = new List<(Vector2, float, int)>(count);
        for (var i = 0; i < count; i++)
        {
            int row = i / PerRow, column = i % PerRow;
            var x = -4.5f * Spacing + column * Spacing + (row % 2 == 0 ? 0 : 0.5f * Spacing) - 0.25f;
            var y = 0.55f + row * Spacing * 0.87f;
            var radius = 0.44f + 0.1f * random.Value;
            layout.Add((new Vector2(x, y), radius, random.Range(0, Math.Max(1, groups))));
        }
        return layout;
    }

    public IReadOnlyList<(Ball Ball, Vector4 Color)> balls => _balls;

    /// <summary>Builds the camera and the bubbles in the active scene; blob materials must be installed.</summary>
    public static StillBlobBoard Build(int count, int groups)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = MainSceneBuilder.CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = MainSceneBuilder.CameraOrthographicSize;
        camera.BackgroundColor = new Color(0.97f, 0.95f, 0.99f);

        var palette = new ColorModel(Palette.Select(h => Color.ParseHex(h).ToVector4()));
        var manager = new BlobRenderManager(palette.colorPalette);
        var board = new StillBlobBoard();
        foreach (var (centre, radius, group) in Layout(count, groups))
        {
            var ball = BallTemplate.Prefab.Instantiate();
            ball.Transform.Position = new Vector3(centre, 0);
            ball.Transform.LocalScale = new Vector3(radius / BallTemplate.Radius);
            ball.SetEnablePhysics(false);
            ball.valid = true;
            manager.AddBlob(group, ball);
            ball.color = manager.GetRenderMan(group).color;
            board._balls.Add((ball, ball.color));
        }
        new GameObject("BlobUpload").AddComponent(new GroupUpload { _groups = manager });
        return board;
    }

    /// <summary>Gives every group's draws all its spheres (up to a draw's limit) instead of its neighbours only.</summary>
    public void UseAllSpheres()
    {
        foreach (var (ball, _) in _balls)
            if (ball._renderer?.SharedMaterial?.SphereList is { } list) list.Unlimited = true;
    }

    readonly List<RenderFeature> _blobFeatures = new();
    readonly List<(Mesh Blob, Material? BlobMaterial, Mesh Disc)> _looks = new();
    Material? _flat;

    /// <summary>Swaps every blob for a flat disc of its colour in the main pass, and drops the blob features.</summary>
    public void ShowFlat(RenderWorld world)
    {
        if (_blobFeatures.Count == 0) _blobFeatures.AddRange(world.Features);
        foreach (var feature in _blobFeatures) world.RemoveFeature(feature);
        _flat ??= new Material(world.Shaders.Find(Shader.UnlitColor)!) { Name = "Flat" };
        for (var i = 0; i < _balls.Count; i++)
        {
            var (ball, color) = _balls[i];
            var filter = ball.GetComponent<MeshFilter>()!;
            if (_looks.Count <= i) _looks.Add((filter.Mesh!, ball._renderer!.SharedMaterial, Disc(BallTemplate.Radius, Color.FromVector4(color))));
            filter.Mesh = _looks[i].Disc;
            ball._renderer!.SharedMaterial = _flat;
        }
    }

    /// <summary>Back to blobs after <see cref="ShowFlat"/>: the blob meshes, materials and features again.</summary>
    public void ShowBlobs(RenderWorld world)
    {
        foreach (var feature in _blobFeatures) world.AddFeature(feature);
        for (var i = 0; i < _looks.Count; i++)
        {
            var (ball, _) = _balls[i];
            ball.GetComponent<MeshFilter>()!.Mesh = _looks[i].Blob;
            ball._renderer!.SharedMaterial = _looks[i].BlobMaterial;
        }
    }

    static Mesh Disc(float radius, Color color)
    {
        const int segments = 32;
        var vertices = new Vector3[segments + 1];
        var colors = new Color[segments + 1];
        var triangles = new int[segments * 3];
        colors[0] = color;
        for (var s = 0; s < segments; s++)
        {
            var a = s * MathF.Tau / segments;
            vertices[s + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            colors[s + 1] = color;
            triangles[s * 3] = 0;
            triangles[s * 3 + 1] = s + 1;
            triangles[s * 3 + 2] = s + 1 == segments ? 1 : s + 2;
        }
        return new Mesh("FlatDisc") { Vertices = vertices, Triangles = triangles, Colors = colors };
    }

    /// <summary>Uploads every group's spheres each frame, as a level does at the end of its step.</summary>
    sealed class GroupUpload : Component
    {
        public BlobRenderManager? _groups { get; init; }

        protected override void Update()
        {
            if (_groups is null) return;
            foreach (var group in _groups.list) group.UpdateRender();
        }
    }
}
