using System.Diagnostics;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using RenderPasses;
using Sorvelle;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Bench;

/// <summary>
/// A still board of bubbles in 5 groups drawn in a real window: first as blobs (the ray-trace pass into
/// the low-resolution target and the mix pass), then, in the same run and window, as flat circles in
/// the main pass, then as the same discs drawn by bare raylib calls. Prints the frame times and ratios.
/// Without --count and --size it measures 30, 100 and 240 bubbles at 540 × 960 and 1080 × 1920, one
/// child run each, and names each line after its board ("render.blob_ratio.b100.540x960"); the plain
/// lines are those of 100 bubbles at 540 × 960. Without a display it runs itself again under a virtual one.
/// Options: --count N, --size WxH, --frames N (default 300), --screenshot PATH (the blob board),
/// --all-spheres (every draw gets its whole group, as before neighbour lists).
/// </summary>
public static class BlobBenchmark
{
    const int Groups = 5;
    const int Warmup = 60;
    const int Rounds = 9;
    const float Dt = 1f / 60f;
    static readonly int[] Counts = [30, 100, 240];
    static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];

    public static void Run(string[] args)
    {
        if (VirtualDisplay.Missing)
        {
            Environment.ExitCode = VirtualDisplay.Rerun("blobs", args);
            return;
        }
        int? count = null;
        (int W, int H)? size = null;
        var frames = 300;
        string? screenshot = null;
        var allSpheres = args.Contains("--all-spheres");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[i + 1].Split('x');
                    size = (int.Parse(parts[0]), int.Parse(parts[1]));
                    break;
                case "--count": count = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--screenshot": screenshot = args[i + 1]; break;
                case "--all-spheres": i--; break;
            }
        }
        if (count is null && size is null) RunAll(frames);
        else RunOne(count ?? 100, size ?? Sizes[0], frames, screenshot, allSpheres);
    }

    /// <summary>Every board size at every window size, each in a child run of its own (one window per process).</summary>
    static void RunAll(int frames)
    {
        foreach (var (w, h) in Sizes)
            foreach (var n in Counts)
            {
                var child = RunChild(["--count", $"{n}", "--size", $"{w}x{h}", "--frames", $"{frames}"]);
                foreach (var line in child.Output)
                {
                    var space = line.IndexOf(' ');
                    if (!line.StartsWith("render.", StringComparison.Ordinal) || space < 0)
                    {
                        if (line.StartsWith("blobs:", StringComparison.Ordinal)) Console.WriteLine(line);
                        continue;
                    }
                    var (name, value) = (line[..space], line[(space + 1)..]);
                    if (n == 100 && (w, h) == Sizes[0]) Console.WriteLine($"{name} {value}");
                    Console.WriteLine($"{name}.b{n}.{w}x{h} {value}");
                }
            }
    }

    static void RunOne(int count, (int W, int H) size, int frames, string? screenshot, bool allSpheres)
    {
        var folder = BenchWindow.TempFolder("blobs");
        try
        {
            using var host = BenchWindow.NewHost(folder, size.W, size.H);
            var window = BenchWindow.Open(host, "blobs");
            if (window is null)
            {
                Environment.ExitCode = 1;
                return;
            }
            GameSetup.Install(host);
            var world = RenderWorld.For(host);
            var board = StillBlobBoard.Build(count, Groups);
            // The old way, for comparison: every draw given its whole group (the first hundred).
            if (allSpheres) board.UseAllSpheres();

            // The three ways take turns in short stretches and each keeps its median stretch, so a
            // machine that speeds up or slows down during the run weighs on all three alike.
            for (var f = 0; f < Warmup; f++) host.Step(Dt);
            var target = world.Features.OfType<RaytraceRenderPassFeature>().First().pass!.descriptor;
            if (screenshot is not null)
            {
                host.Step(Dt);
                window.SaveFrame(screenshot);
            }
            var bare = new BareDiscs(board, size);
            var blob = new List<double>();
            var flat = new List<double>();
            var bareTimes = new List<double>();
            var stretch = Math.Max(10, frames / Rounds);
            for (var round = 0; round < Rounds; round++)
            {
                blob.Add(Time(host, stretch));
                board.ShowFlat(world);
                flat.Add(Time(host, stretch));
                bareTimes.Add(bare.Time(stretch));
                board.ShowBlobs(world);
            }
            bare.Dispose();
            var (blobMs, flatMs, bareMs) = (Median(blob), Median(flat), Median(bareTimes));

            Console.WriteLine($"blobs: {count} bubbles in {Groups} groups, window {size.W}x{size.H}, ray-trace target {target.Width}x{target.Height}, {frames} frames");
            Measure.Print("render.blob_frame_ms", blobMs);
            Measure.Print("render.flat_frame_ms", flatMs);
            Measure.Print("render.bare_disc_frame_ms", bareMs);
            Measure.Print("render.blob_ratio", blobMs / flatMs);
            Measure.Print("render.blob_vs_bare_ratio", blobMs / bareMs);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The same discs, in the same colours and places, drawn by raylib alone into a frame target shown by a blit.</summary>
    sealed class BareDiscs : IDisposable
    {
        readonly (Vector2 Centre, float Radius, Raylib_cs.Color Colour)[] _discs;
        readonly Raylib_cs.RenderTexture2D _frame;
        readonly (int W, int H) _size;

        public BareDiscs(StillBlobBoard board, (int W, int H) size)
        {
            _size = size;
            var scale = size.H / (2 * MainSceneBuilder.CameraOrthographicSize);
            _discs = board.balls.Select(b =>
            {
                var p = b.Ball.GetPosition();
                var centre = new Vector2(size.W / 2f + (p.X - MainSceneBuilder.CameraPosition.X) * scale, size.H / 2f - (p.Y - MainSceneBuilder.CameraPosition.Y) * scale);
                var c = Color.FromVector4(b.Color);
                return (centre, b.Ball.GetRadius() * scale, new Raylib_cs.Color(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), (byte)255));
            }).ToArray();
            _frame = RL.LoadRenderTexture(size.W, size.H);
            for (var f = 0; f < Warmup; f++) Draw();
        }

        void Draw()
        {
            RL.BeginTextureMode(_frame);
            RL.ClearBackground(new Raylib_cs.Color(247, 242, 252, 255));
            foreach (var (centre, radius, colour) in _discs) RL.DrawCircleV(centre, radius, colour);
            RL.EndTextureMode();
            RL.BeginDrawing();
            NativeRlgl.CopyColor(_frame.Id, 0, _size.W, _size.H);
            RL.EndDrawing();
        }

        public double Time(int frames)
        {
            var sw = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++) Draw();
            return sw.Elapsed.TotalMilliseconds / frames;
        }

        public void Dispose() => RL.UnloadRenderTexture(_frame);
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    static double Time(EngineHost host, int frames)
    {
        host.Step(Dt);  // the first frame after a switch uploads what changed
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) host.Step(Dt);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Runs this benchmark again in a child process on the same display and collects what it prints.</summary>
    static (int ExitCode, List<string> Output) RunChild(string[] args)
    {
        var limit = TimeSpan.FromMinutes(10);
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BlobBenchmark).Assembly.Location);
        start.ArgumentList.Add("blobs");
        foreach (var a in args) start.ArgumentList.Add(a);
        var run = ChildProcess.Run(start, limit);
        if (run.TimedOut || run.ExitCode != 0)
        {
            Console.Error.WriteLine($"blobs: the child run {string.Join(' ', args)} " + (run.TimedOut ? ChildProcess.Limit(limit) : $"ended with code {run.ExitCode}"));
            Environment.ExitCode = 1;
        }
        return (run.ExitCode, run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList());
    }
}
