using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using BlobMerge.Engine;
using nkast.Aether.Physics2D.Dynamics;
using Sorvelle;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BlobMerge.Bench;

/// <summary>
/// The full game headless on an endless board of 240 bubbles, tapped by the bot, against a bare
/// physics world of the same bodies stepped in the same run, and against the game's own world step
/// (which also does the merges' work: bubbles grown, moved and taken away, holes filling). Also the
/// frame that refills the board (210 bubbles at once; the first of the run apart, with its compile
/// time), the frames after it, and the pile left alone: its frame time and how many bubbles stay awake.
/// </summary>
public static class BoardBenchmark
{
    const int Frames = 1200;
    const int BoardSize = 240;
    const float Dt = 1f / 60f;
    const int TapEvery = 30;

    public static void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-bench-board", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = folder, Seed = 1, Headless = true, LogToConsole = false });
            GameSetup.Install(host);
            var template = new LevelTemplate("Level_001", LevelKind.FreeAd, LevelMergeType.Normal, 2, 3, [], 0, BoardSize,
                new SpawnBox(new Vector2(0, 18), new Vector2(9, 24)), [], [], []);
            host.Resources.Register(LevelModel.TemplateDirPath + "/Level_001", LevelBuilder.ToPrefab(template));
            Common.gameData.savedLevelIndex = 0;
            host.Scenes.LoadScene(MainSceneBuilder.Name);

            // The first refill of a run also compiles what it runs for the first time, once a session;
            // the same level loaded again refills as every later board does.
            var (firstRefillMs, firstRefillJitMs, _) = FillBoard(host);
            var first = Level(host);
            host.Scenes.LoadScene(MainSceneBuilder.Name);
            for (var f = 0; f < 60 && (Level(host) is not { } next || next == first); f++) host.Step(Dt);
            var (refillMs, _, afterRefillMs) = FillBoard(host);
            for (var f = 0; f < 300; f++) host.Step(Dt);

            // Untouched for ten seconds, the pile comes to rest: how much of it still simulates, at what cost.
            for (var f = 0; f < 600; f++) host.Step(Dt);
            var awake = Level(host)!.allBalls.Count(b => b.valid && b._rigidbody.IsAwake);
            var rest = Stopwatch.StartNew();
            for (var f = 0; f < 300; f++) host.Step(Dt);
            var restMs = rest.Elapsed.TotalMilliseconds / 300;

            var snapshot = Level(host)!.allBalls.Where(b => b.valid).Select(b => (b.GetPosition(), b.GetRadius(), b._rigidbody.AngularDrag)).ToArray();
            var world = Physics2DModule.Of(host).World;

            var merges = 0;
            Level(host)!.onMergeBallEvent += (_, _) => merges++;
            GC.Collect();
            // The bot's search for a tap is the benchmark's player, not the game's frame: timed apart.
            long bytes = 0, botBytes = 0, worldTicks = 0;
            var sw = new Stopwatch();
            var bot = new Stopwatch();
            for (var f = 0; f < Frames; f++)
            {
                if (f % TapEvery == 0)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    bot.Start();
                    Tap(host);
                    bot.Stop();
                    botBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                var start = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                host.Step(Dt);
                sw.Stop();
                worldTicks += world.UpdateTime.Ticks; // the world's own stopwatch ticks, one step a frame
                bytes += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            var frameNs = sw.Elapsed.TotalNanoseconds / Frames;
            var worldStepNs = worldTicks * 1e9 / Stopwatch.Frequency / Frames;

            var physicsNs = BarePhysics(snapshot);
            Console.WriteLine($"board: endless board of {snapshot.Length} bubbles, {Frames} frames, a tap every {TapEvery} frames");
            Measure.Print("board.frame_ms", frameNs / 1e6);
            Measure.Print("board.bytes_per_frame", (double)bytes / Frames);
            Measure.Print("board.bot_ms_per_tap", bot.Elapsed.TotalMilliseconds / (Frames / TapEvery));
            Measure.Print("board.bot_bytes_per_tap", (double)botBytes / (Frames / TapEvery));
            Measure.Print("board.physics_step_ms", physicsNs / 1e6);
            Measure.Print("board.frame_vs_physics", frameNs / physicsNs);
            Measure.Print("board.world_step_ms", worldStepNs / 1e6);
            Measure.Print("board.frame_vs_world_step", frameNs / worldStepNs);
            Measure.Print("board.merges", merges);
            Measure.Print("board.refill_frame_ms", refillMs);
            Measure.Print("board.refill_vs_frame", refillMs / (frameNs / 1e6));
            Measure.Print("board.refill_after_ms", afterRefillMs);
            Measure.Print("board.refill_first_frame_ms", firstRefillMs);
            Measure.Print("board.refill_first_jit_ms", firstRefillJitMs);
            Measure.Print("board.rest_frame_ms", restMs);
            Measure.Print("board.awake_at_rest", awake);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Taps until the first merge refills the board to its full size in one frame. Returns that frame's
    /// time, the part of it spent compiling code, and the worst of the frames after it, in which the
    /// physics pushes the new, overlapping bubbles apart.
    /// </summary>
    static (double RefillMs, double JitMs, double AfterMs) FillBoard(EngineHost host)
    {
        var refillMs = 0.0;
        var jitMs = 0.0;
        for (var f = 0; f < 240 && Level(host) is not { allBalls.Count: BoardSize }; f++)
        {
            if (f % TapEvery == 0) Tap(host);
            var jit = JitInfo.GetCompilationTime(currentThread: true);
            var frame = Stopwatch.StartNew();
            host.Step(Dt);
            refillMs = frame.Elapsed.TotalMilliseconds;
            jitMs = (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
        }
        var afterMs = 0.0;
        for (var f = 0; f < 10; f++)
        {
            var frame = Stopwatch.StartNew();
            host.Step(Dt);
            afterMs = Math.Max(afterMs, frame.Elapsed.TotalMilliseconds);
        }
        return (refillMs, jitMs, afterMs);
    }

    static GameManager? Manager(EngineHost host) => host.Scenes.FindObjectOfType<GameScene>()?.manager;
    static Level? Level(EngineHost host) => Manager(host)?.level;

    static void Tap(EngineHost host)
    {
        var manager = Manager(host);
        var level = manager?.level;
        var camera = manager?.vc.gameViews.camera.main;
        if (level is null || camera is null || level.merging) return;
        // Only bubbles a player could tap: on screen, below the header. The pile grows above the screen.
        var height = host.Device.ScreenHeight;
        bool OnScreen(Ball b)
        {
            var p = camera.WorldToScreenPoint(b.GetPosition());
            return p.X > 0 && p.X < host.Device.ScreenWidth && p.Y > 0 && p.Y < height * 0.8f;
        }
        if (AutoPlayer.ChooseTap(level, OnScreen) is { } ball) AutoPlayer.Tap(camera, ball);
    }

    /// <summary>The same circles and walls in a bare world, stepped as often as the game frames.</summary>
    static double BarePhysics((Vector3 Position, float Radius, float AngularDrag)[] circles)
    {
        var world = new World(new AVector2(0, -9.81f));
        foreach (var (centre, size) in new[] { (new Vector2(-5.5f, 19f), new Vector2(1, 40)), (new Vector2(5.5f, 19f), new Vector2(1, 40)), (new Vector2(0, -0.5f), new Vector2(12, 1)) })
            world.CreateBody(new AVector2(centre.X, centre.Y), 0, BodyType.Static).CreateRectangle(size.X, size.Y, 1f, AVector2.Zero).Friction = 0.4f;
        foreach (var (p, r, drag) in circles)
        {
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            body.CreateCircle(r, 1f).Friction = 0.4f;
            body.AngularDamping = drag;
            var inertia = body.Inertia / body.Mass;
            body.Mass = 1f;
            body.Inertia = inertia;
        }
        var iterations = Physics2DModule.DefaultIterations;
        for (var i = 0; i < 120; i++) world.Step(Dt, ref iterations);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) world.Step(Dt, ref iterations);
        return sw.Elapsed.TotalNanoseconds / Frames;
    }
}
