using System.Diagnostics;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using RenderPasses;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// A board of 100 bubbles in 5 groups drawn in a real window: first as blobs (the ray-trace pass into
/// the low-resolution target and the mix pass), then, in the same run and window, as flat circles in
/// the main pass. Prints both frame times and their ratio. Without a display it runs itself again
/// under a virtual one.
/// Options: --size WxH (window, default 540x960), --frames N (default 600), --screenshot PATH (the blob board).
/// </summary>
public static class BlobBenchmark
{
    const int Bubbles = 100;
    const int Groups = 5;
    const int Warmup = 60;
    const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        if (VirtualDisplay.Missing)
        {
            Environment.ExitCode = VirtualDisplay.Rerun("blobs", args);
            return;
        }
        var (width, height) = (540, 960);
        var frames = 600;
        string? screenshot = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[i + 1].Split('x');
                    (width, height) = (int.Parse(parts[0]), int.Parse(parts[1]));
                    break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--screenshot": screenshot = args[i + 1]; break;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-bench-blobs", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = folder, Seed = 1, ScreenWidth = width, ScreenHeight = height, LogToConsole = false });
            var window = RaylibWindow.Open(host, vsync: false);
            if (window is null)
            {
                Console.Error.WriteLine("blobs: no window could be opened");
                Environment.ExitCode = 1;
                return;
            }
            GameSetup.Install(host);
            var world = RenderWorld.For(host);
            var board = Board.Build(host);

            var blobMs = Time(host, frames);
            if (screenshot is not null) window.SaveFrame(screenshot);
            var target = world.Features.OfType<RaytraceRenderPassFeature>().First().pass!.descriptor;

            board.ShowFlat(world);
            var flatMs = Time(host, frames);

            Console.WriteLine($"blobs: {Bubbles} bubbles in {Groups} groups, window {width}x{height}, ray-trace target {target.Width}x{target.Height}, {frames} frames");
            Measure.Print("render.blob_frame_ms", blobMs);
            Measure.Print("render.flat_frame_ms", flatMs);
            Measure.Print("render.blob_ratio", blobMs / flatMs);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static double Time(EngineHost host, int frames)
    {
        for (var f = 0; f < Warmup; f++) host.Step(Dt);
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) host.Step(Dt);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>The bubbles, hex-packed over the board with seeded sizes and groups, kept still.</summary>
    sealed class Board
    {
        readonly List<(Ball Ball, Vector4 Color)> _balls = new();

        public static Board Build(EngineHost host)
        {
            var cameraObject = new GameObject("Main Camera");
            cameraObject.Transform.Position = MainScene.CameraPosition;
            var camera = cameraObject.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = MainScene.CameraOrthographicSize;
            camera.BackgroundColor = new Color(0.97f, 0.95f, 0.99f);

            var palette = new ColorModel(new[] { "#FF6B6B", "#FFB347", "#4CD4A0", "#4DB8FF", "#9B7BFF" }
                .Select(h => Color.ParseHex(h).ToVector4()));
            var groups = new BlobRenderManager(palette.colorPalette);
            var board = new Board();
            var random = new Random(1);
            const float spacing = 0.9f;
            for (var i = 0; i < Bubbles; i++)
            {
                int row = i / 10, column = i % 10;
                var x = -4.5f * spacing + column * spacing + (row % 2 == 0 ? 0 : 0.5f * spacing) - 0.25f;
                var y = 0.55f + row * spacing * 0.87f;
                var radius = 0.44f + 0.1f * (float)random.NextDouble();
                var ball = BallTemplate.Prefab.Instantiate();
                ball.Transform.Position = new Vector3(x, y, 0);
                ball.Transform.LocalScale = new Vector3(radius / BallTemplate.Radius);
                ball.SetEnablePhysics(false);
                ball.valid = true;
                var group = random.Next(Groups);
                groups.AddBlob(group, ball);
                ball.color = groups.GetRenderMan(group).color;
                board._balls.Add((ball, ball.color));
            }
            new GameObject("BlobUpload").AddComponent<GroupUpload>()._groups = groups;
            return board;
        }

        /// <summary>Swaps every blob for a flat disc of its colour in the main pass, and drops the blob features.</summary>
        public void ShowFlat(RenderWorld world)
        {
            foreach (var feature in world.Features.ToArray()) world.RemoveFeature(feature);
            var flat = new Material(world.Shaders.Find(Shader.UnlitColor)!) { Name = "Flat" };
            foreach (var (ball, color) in _balls)
            {
                ball.GetComponent<MeshFilter>()!.Mesh = Disc(BallTemplate.Radius, Color.FromVector4(color));
                ball._renderer!.SharedMaterial = flat;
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
    }

    /// <summary>Uploads every group's spheres each frame, as a level does at the end of its step.</summary>
    sealed class GroupUpload : Component
    {
        public BlobRenderManager? _groups;

        protected override void Update()
        {
            if (_groups is null) return;
            foreach (var group in _groups.list) group.UpdateRender();
        }
    }
}
