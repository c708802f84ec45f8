/*
 * Compares the frame cost of the finished town in the engine with that of raylib drawing the same
 * meshes. Run fills the save data, times two openings of the scene, lets it settle, then hands its
 * meshes and camera to BareTown and times host steps and bare frames in turn. BareTown copies
 * geometry and matrices once, when it is built, so the camera must have its final size by then.
 * Its GPU resources need the open window from construction until Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using BlobMerge.Engine;
using Raylib_cs;
using Sorvelle;
using Camera = BlobMerge.Engine.Camera;
using Mesh = BlobMerge.Engine.Mesh;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace BlobMerge.Bench;

/// <summary>
/// The town scene with all twenty buildings finished (every mesh of the island drawn, the overlay
/// on top, the scene's components running) against the same meshes drawn with raylib alone through
/// the same camera, in one window and one run, vsync off. Also the time to open the scene, the first
/// time (models built) and again. Needs a display (run under xvfb-run).
/// </summary>
public static class TownBenchmark
{
    const int Frames = 300;
    const int Warmup = 30;
    const int Width = 540;
    const int Height = 960;

    public static void Run(string[] args)
    {
        var folder = BenchWindow.TempFolder("town");
        using var host = BenchWindow.NewHost(folder, Width, Height);
        var window = BenchWindow.Open(host, "town");
        if (window is null) Environment.Exit(1);
        GameSetup.Install(host);
        var data = Common.gameData;
        data.savedLevelIndex = 100;
        foreach (var (id, building) in MasterData.buildings!)
            data.userBuildings.Add(new UserBuildingData { buildingId = id, investedStarCount = building.needStarQuantity });
        data.LoadSavedData();
        Common.Save();

        var coldOpen = Open(host);
        // Leaves the town, so the second Open loads it again with whatever the first one built
        // already in memory.
        host.Scenes.LoadScene(MainSceneBuilder.Name);
        host.Step(1f / 60f);
        var warmOpen = Open(host);

        // A still, zoomed-out view of the whole island, the same for both.
        for (var i = 0; i < 120; i++) host.Step(1f / 60f);
        var camera = Camera.Main!;
        // Set before BareTown is built, because its constructor copies the view and projection
        // matrices and doesn't look at the camera again.
        camera.OrthographicSize = 26f;
        var meshes = CollectMeshes(host);
        var bare = new BareTown(meshes, camera);

        // Each side keeps its fastest of five rounds, so a round slowed by other work on the
        // machine drops out. Starting from MaxValue lets the first round always count.
        double model = double.MaxValue, direct = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            model = Math.Min(model, Time(() => host.Step(1f / 60f)));
            direct = Math.Min(direct, Time(bare.DrawFrame));
        }
        bare.Dispose();

        Measure.Print("town.meshes", meshes.Count);
        // Three indices make a triangle, so a mesh with 300 indices adds 100. A mesh shared by two
        // renderers is counted twice, as it is drawn twice.
        Measure.Print("town.triangles", meshes.Sum(m => m.Mesh.Triangles.Length / 3));
        Measure.Print("town.scene_ms_per_frame", model);
        Measure.Print("town.raylib_ms_per_frame", direct);
        Measure.Print("town.overhead_ratio", model / direct);
        Measure.Print("town.open_cold_ms", coldOpen);
        Measure.Print("town.open_warm_ms", warmOpen);
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Milliseconds from the load request to the end of the first frame drawn of the town.</summary>
    static double Open(EngineHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Scenes.LoadScene(MyTownSceneBuilder.Name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Averages over the timed frames after an untimed warmup: 600 ms for 300 frames gives 2 ms.
    /// </summary>
    static double Time(Action frame)
    {
        for (var i = 0; i < Warmup; i++) frame();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>
    /// Takes active mesh renderers that have a mesh and pairs each with its world matrix as it
    /// stands now; later movement in the scene doesn't reach the list.
    /// </summary>
    static List<(Mesh Mesh, Matrix4x4 World)> CollectMeshes(EngineHost host)
    {
        var result = new List<(Mesh, Matrix4x4)>();
        foreach (var r in RenderWorld.For(host).Renderers)
            if (r is MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh } m)
                result.Add((mesh, m.Transform.LocalToWorldMatrix));
        return result;
    }

    /// <summary>The same meshes in GPU buffers, drawn with raylib's default material into a frame target shown in the window.</summary>
    sealed class BareTown : IDisposable
    {
        readonly List<(RlMesh Mesh, Matrix4x4 World)> _meshes = new();
        readonly Raylib_cs.Material _material = RL.LoadMaterialDefault();
        readonly RenderTexture2D _frame = RL.LoadRenderTexture(Width, Height);
        readonly Matrix4x4 _view;
        readonly Matrix4x4 _projection;

        public BareTown(List<(Mesh Mesh, Matrix4x4 World)> meshes, Camera camera)
        {
            // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
            // hence the transposes: a shift of 5 along x moves from M41 to M14.
            foreach (var (mesh, world) in meshes) _meshes.Add((Upload(mesh), Matrix4x4.Transpose(world)));
            _view = Matrix4x4.Transpose(camera.ViewMatrix);
            _projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
        }

        static unsafe RlMesh Upload(Mesh mesh)
        {
            var gpu = new RlMesh(mesh.VertexCount, mesh.Triangles.Length / 3);
            gpu.AllocVertices();
            gpu.AllocColors();
            gpu.AllocIndices();
            var v = gpu.VerticesAs<Vector3>();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                v[i] = mesh.Vertices[i];
                var col = mesh.ColorAt(i);
                c[i] = new Raylib_cs.Color(BlobMerge.Engine.Color.ToByte(col.R), BlobMerge.Engine.Color.ToByte(col.G), BlobMerge.Engine.Color.ToByte(col.B), BlobMerge.Engine.Color.ToByte(col.A));
            }
            var idx = gpu.IndicesAs<ushort>();
            // Indices are 16 bits wide here, so a mesh must keep them at 65535 or below; 65536
            // would wrap to 0.
            for (var i = 0; i < mesh.Triangles.Length; i++) idx[i] = (ushort)mesh.Triangles[i];
            RL.UploadMesh(ref gpu, false);
            return gpu;
        }

        public void DrawFrame()
        {
            RL.BeginTextureMode(_frame);
            RL.ClearBackground(new Raylib_cs.Color(93, 182, 218, 255));
            // Flushes what is already batched before the matrices change, since a batch is drawn
            // with the matrices current at the flush.
            Rlgl.DrawRenderBatchActive();
            // Replaces the 2D projection set by BeginTextureMode; DrawMesh reads the current
            // projection and view for each mesh.
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(_view);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            foreach (var (mesh, world) in _meshes) RL.DrawMesh(mesh, _material, world);
            // Puts back the state that the 2D drawing below expects.
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            RL.EndTextureMode();
            RL.BeginDrawing();
            // The negative source height flips the picture, because render textures are stored
            // bottom row first.
            RL.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
            RL.EndDrawing();
        }

        public unsafe void Dispose()
        {
            foreach (var (mesh, _) in _meshes) RL.UnloadMesh(mesh);
            // The default shader and texture belong to raylib, so only the material's own map
            // array is freed.
            RL.MemFree(_material.Maps);
            RL.UnloadRenderTexture(_frame);
        }
    }
}
