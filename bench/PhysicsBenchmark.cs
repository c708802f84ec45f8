using System.Numerics;
using BlobMerge.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BlobMerge.Bench;

/// <summary>
/// Circles dropped into a walled box, falling, colliding and coming to rest: stepped through our
/// components and host frames, and through a bare Aether world built the same way, in the same run.
/// </summary>
public static class PhysicsBenchmark
{
    /// <summary>
    /// 600 steps of 1/60 s simulate 10 s, so the steady half covers seconds 5 to 10.
    /// </summary>
    const int Steps = 600;
    const int Repeats = 5;
    const float Dt = 1f / 60f;
    const float BoxHalfWidth = 6f;
    const float WallHeight = 80f;
    const float Friction = 0.4f;
    const float AngularDrag = 0.05f; // the components' default
    static readonly int[] Counts = [100, 240, 500];

    readonly record struct Circle(Vector2 Position, float Radius);

    readonly record struct Figures(double NsPerStep, double BytesPerStep, double SteadyBytesPerStep, Vector2 Probe);

    public static void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-bench-physics", Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var count in Counts)
            {
                var circles = Layout(count);
                // The figures of these short runs are dropped; they get both paths compiled before
                // the timed runs.
                RunComponents(circles, folder, steps: 120);
                RunBare(circles, steps: 120);

                Figures ours = default, bare = default;
                for (var r = 0; r < Repeats; r++)
                {
                    // Alternating the sides spreads slow spells of the machine over both instead
                    // of loading one.
                    ours = Best(ours, RunComponents(circles, folder, Steps));
                    bare = Best(bare, RunBare(circles, Steps));
                }
                Print($"physics.components.{count}", ours);
                Print($"physics.aether.{count}", bare);
                // Exact float equality without tolerance: the slightest divergence in the last
                // circle's path prints 0.
                Measure.Print($"physics.same_result.{count}", ours.Probe == bare.Probe ? 1 : 0);
                if (count != 240) continue;
                Measure.Print("physics.overhead_ratio", ours.NsPerStep / bare.NsPerStep);
                Measure.Print("physics.overhead_bytes_per_step", ours.BytesPerStep - bare.BytesPerStep);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// An NsPerStep of 0 marks the default Run starts from, so the first run replaces it; after
    /// that, runs of 900, 850 and 870 ns leave 850. Bytes and probe come from the winning run and
    /// are not minimised on their own.
    /// </summary>
    static Figures Best(Figures a, Figures b) => a.NsPerStep == 0 || b.NsPerStep < a.NsPerStep ? b : a;

    static void Print(string name, Figures f)
    {
        Measure.Print($"{name}.us_per_step", f.NsPerStep / 1000);
        Measure.Print($"{name}.bytes_per_step", f.BytesPerStep);
        Measure.Print($"{name}.steady_bytes_per_step", f.SteadyBytesPerStep);
    }

    /// <summary>Rows of circles of mixed sizes above the floor, jittered so they collide as they fall.</summary>
    static Circle[] Layout(int count)
    {
        var random = new GameRandom(12345);
        var result = new Circle[count];
        const float spacing = 1.05f;
        // 12 / 1.05 is 11.4, cut to 11 per row, so 500 circles fill 46 rows and the top one starts
        // at y 47.85, below the walls' top at 80.
        var perRow = (int)(2 * BoxHalfWidth / spacing);
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var column = i % perRow;
            // Before jitter, column 0 centres on x -5.475 and column 10 on 5.025. Jitter is drawn
            // before the radius, and reordering the draws would change the layout.
            var x = -BoxHalfWidth + spacing * (column + 0.5f) + random.Range(-0.1f, 0.1f);
            var y = 0.6f + row * spacing;
            result[i] = new Circle(new Vector2(x, y), random.Range(0.3f, 0.5f));
        }
        return result;
    }

    static IEnumerable<(Vector2 Centre, Vector2 Size)> Walls()
    {
        // The floor's top face is at y 0 and the walls' inner faces are at x -6 and 6; the extra 2
        // of width carries the floor under both walls.
        yield return (new Vector2(0, -0.5f), new Vector2(2 * BoxHalfWidth + 2, 1));
        yield return (new Vector2(-BoxHalfWidth - 0.5f, WallHeight / 2), new Vector2(1, WallHeight));
        yield return (new Vector2(BoxHalfWidth + 0.5f, WallHeight / 2), new Vector2(1, WallHeight));
    }

    static Figures RunComponents(Circle[] circles, string folder, int steps)
    {
        using var host = new EngineHost(new EngineOptions { DataFolder = folder, Seed = 1, Headless = true, LogToConsole = false });
        host.Clock.FixedDeltaTime = Dt;
        var physics = Physics2DModule.Of(host);
        foreach (var (centre, size) in Walls())
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(centre, 0);
            var box = wall.AddComponent<BoxCollider2D>();
            box.Size = size;
            box.Friction = Friction;
        }
        var bodies = new Rigidbody2D[circles.Length];
        for (var i = 0; i < circles.Length; i++)
        {
            var go = new GameObject("Bubble");
            go.Transform.Position = new Vector3(circles[i].Position, 0);
            bodies[i] = go.AddComponent<Rigidbody2D>();
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = circles[i].Radius;
            circle.Friction = Friction;
        }
        physics.SyncTransforms(); // builds the shapes before timing starts
        // The fixed step exactly as the host runs it; the rest of the host frame is the engine benchmark's.
        return Time(() => physics.Step(Dt), steps, () => bodies[^1].Position);
    }

    static Figures RunBare(Circle[] circles, int steps)
    {
        // Same bodies in the same order as the components make them: ground, bubbles, walls, then bubble shapes.
        var world = new World(new AVector2(0, -9.81f));
        world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        var bodies = new Body[circles.Length];
        for (var i = 0; i < circles.Length; i++)
            bodies[i] = world.CreateBody(new AVector2(circles[i].Position.X, circles[i].Position.Y), 0, BodyType.Dynamic);
        foreach (var (centre, size) in Walls())
        {
            var wall = world.CreateBody(new AVector2(centre.X, centre.Y), 0, BodyType.Static);
            wall.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero).Friction = Friction;
        }
        for (var i = 0; i < circles.Length; i++)
        {
            var body = bodies[i];
            body.AngularDamping = AngularDrag;
            body.CreateCircle(circles[i].Radius, 1f).Friction = Friction;
            var areaMass = body.Mass;
            var areaInertia = body.Inertia;
            body.Mass = 1f;
            body.Inertia = areaInertia * (1f / areaMass);
        }
        var iterations = Physics2DModule.DefaultIterations;
        // The game's sleep rule on the bare world too: without it the pile never sleeps there and the
        // two worlds part as soon as ours does.
        var sleep = new WorldSleepRule();
        return Time(() =>
        {
            world.Step(Dt, ref iterations);
            sleep.Apply(world, Dt);
        }, steps, () => new Vector2(bodies[^1].Position.X, bodies[^1].Position.Y));
    }

    /// <summary>Times the first half and the second (steady) half of the steps separately.</summary>
    static Figures Time(Action step, int steps, Func<Vector2> probe)
    {
        // Needs at least 2 steps, or the first half is empty and its average divides by zero.
        var first = steps / 2;
        // No warm-up here, because each call advances the simulation and uncounted steps would
        // shift the probe.
        var early = Measure.Run(step, warmup: 0, iterations: first);
        var steady = Measure.Run(step, warmup: 0, iterations: steps - first);
        // Weighting by step count keeps the mean right when an odd count makes the halves unequal.
        var ns = (early.NanosecondsPerCall * first + steady.NanosecondsPerCall * (steps - first)) / steps;
        var bytes = (early.BytesPerCall * first + steady.BytesPerCall * (steps - first)) / steps;
        return new Figures(ns, bytes, steady.BytesPerCall, probe());
    }
}
