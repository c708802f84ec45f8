/*
 * Times a headless frame four times on one host, adding a load before each later measurement:
 * components that update, then routines, then tweens. Nothing is removed in between, so the order
 * of the steps matters. Each figure includes the loads before it, and the difference between two
 * neighbours is the cost of the load just added.
 */
using System.Collections;
using BlobMerge.Engine;

namespace BlobMerge.Bench;

/// <summary>Steady-state cost of a frame with many per-frame components, running routines and tweens.</summary>
public static class EngineBenchmark
{
    const int Count = 1000;

    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    sealed class Idle : Component
    {
        public static IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    public static void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-bench", Guid.NewGuid().ToString("N"));
        using var host = new EngineHost(new EngineOptions { DataFolder = folder, Seed = 1, Headless = true, LogToConsole = false });
        const float dt = 1f / 60f;

        var empty = Measure.Run(() => host.Step(dt), 600, 6000);

        for (var i = 0; i < Count; i++) new GameObject($"spinner{i}").AddComponent<Spinner>();
        var updates = Measure.Run(() => host.Step(dt), 600, 6000);

        var owner = new GameObject("routines").AddComponent<Idle>();
        // All the routines run on the one Idle component, and Loop yields forever, so none ends
        // and the load stays constant while it is measured.
        for (var i = 0; i < Count; i++) owner.StartRoutine(Idle.Loop());
        var routines = Measure.Run(() => host.Step(dt), 600, 6000);

        var tweenTargets = new List<Transform>();
        for (var i = 0; i < Count; i++) tweenTargets.Add(new GameObject($"tween{i}").Transform);
        EngineBenchmarkTweens.StartLooping(tweenTargets);
        var all = Measure.Run(() => host.Step(dt), 600, 6000);

        Console.WriteLine($"engine: {Count} per-frame components, {Count} routines, {Count} tweens; headless frames of 1/60 s");
        Measure.Print("engine.empty_frame_ns", empty.NanosecondsPerCall);
        Measure.Print("engine.updates_frame_ns", updates.NanosecondsPerCall);
        Measure.Print("engine.updates_routines_frame_ns", routines.NanosecondsPerCall);
        Measure.Print("engine.frame_ns", all.NanosecondsPerCall);
        Measure.Print("engine.frame_bytes", all.BytesPerCall);
        Measure.Print("engine.updates_bytes", updates.BytesPerCall);
        Measure.Print("engine.routines_bytes", routines.BytesPerCall);
        // Disposed by hand so that the host is closed before its folder is deleted; the using
        // declaration calls Dispose again on leaving the method.
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
