using System.Diagnostics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// The level-select screen of a player at level 201 (over 200 level cells and 40 bonus rows) in a real
/// window, at rest and while scrolling end to end, against an empty scene with the same canvas and
/// against bare raylib drawing the same pictures (the path, the bubbles, the labels, taken from the
/// screen frame by frame), in the same run and window, best of three interleaved rounds. Without a
/// display it runs itself again under a virtual one.
/// Options: --size WxH (window, default 540x960), --frames N (default 600).
/// </summary>
public static class LevelSelectBenchmark
{
    const string EmptyScene = "Bench/EmptyCanvas";
    const int SavedLevelIndex = 200;
    const int Warmup = 60;
    const int Rounds = 3;
    const float Dt = 1f / 60f;

    /// <summary>Canvas units scrolled per frame: a brisk flick's speed.</summary>
    const float ScrollPerFrame = 40f;

    public static void Run(string[] args)
    {
        if (VirtualDisplay.Missing)
        {
            Environment.ExitCode = VirtualDisplay.Rerun("levelselect", args);
            return;
        }
        var (width, height) = (540, 960);
        var frames = 600;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[i + 1].Split('x');
                    (width, height) = (int.Parse(parts[0]), int.Parse(parts[1]));
                    break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
            }
        }

        var folder = BenchWindow.TempFolder("levelselect");
        try
        {
            using var host = BenchWindow.NewHost(folder, width, height);
            var window = BenchWindow.Open(host, "levelselect");
            if (window is null)
            {
                Environment.ExitCode = 1;
                return;
            }
            GameSetup.Install(host);
            host.Scenes.Register(EmptyScene, () =>
            {
                UiBuild.Canvas("Canvas", UiLayer.Screen);
            });
            Common.gameData.savedLevelIndex = SavedLevelIndex;

            // The bare drawing's frames: the screen at rest, and every frame of the same scroll as below.
            using var bareRest = new LevelSelectBareDrawing(host.Device.RenderWidth, host.Device.RenderHeight);
            using var bareScroll = new LevelSelectBareDrawing(host.Device.RenderWidth, host.Device.RenderHeight);
            {
                host.Scenes.LoadScene(LevelSelectScene.SceneName);
                host.Step(Dt);
                var ui = UiSystem.For(host);
                for (var f = 0; f < Warmup; f++) host.Step(Dt);
                bareRest.Capture(ui);
                var table = host.Scenes.FindObjectOfType<LevelSelectScene>()!.table;
                var direction = -1f;
                for (var f = 0; f < frames + Warmup; f++)
                {
                    if (table.ScrollPosition <= 0) direction = 1;
                    else if (table.ScrollPosition >= table.MaxScroll) direction = -1;
                    table.ScrollPosition += direction * ScrollPerFrame;
                    host.Step(Dt);
                    bareScroll.Capture(ui);
                }
            }

            // Rounds interleave the scenes and the bare drawing; the best of each figure is the least disturbed by other work on the machine.
            double emptyMs = double.MaxValue, restMs = double.MaxValue, scrollMs = double.MaxValue, bytes = 0;
            double bareRestMs = double.MaxValue, bareScrollMs = double.MaxValue;
            LevelSelectScene scene = null!;
            for (var round = 0; round < Rounds; round++)
            {
                bareRestMs = Math.Min(bareRestMs, TimeBare(bareRest, frames));
                bareScrollMs = Math.Min(bareScrollMs, TimeBare(bareScroll, frames));
                host.Scenes.LoadScene(EmptyScene);
                host.Step(Dt);
                emptyMs = Math.Min(emptyMs, Time(host, frames, null));

                host.Scenes.LoadScene(LevelSelectScene.SceneName);
                host.Step(Dt);
                scene = host.Scenes.FindObjectOfType<LevelSelectScene>()!;
                restMs = Math.Min(restMs, Time(host, frames, null));
                var table = scene.table;
                var direction = -1f;
                GC.Collect();
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                scrollMs = Math.Min(scrollMs, Time(host, frames, () =>
                {
                    if (table.ScrollPosition <= 0) direction = 1;
                    else if (table.ScrollPosition >= table.MaxScroll) direction = -1;
                    table.ScrollPosition += direction * ScrollPerFrame;
                }));
                bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (frames + Warmup);
            }

            var levels = scene.cellDataList.Count(r => r.cellType == LevelSelectCellData.CellType.Normal);
            Console.WriteLine($"levelselect: {levels} level cells, {scene.cellDataList.Count} cells in all, window {width}x{height}, best of {Rounds} rounds of {frames} frames");
            Measure.Print("levelselect.empty_frame_ms", emptyMs);
            Measure.Print("levelselect.rest_frame_ms", restMs);
            Measure.Print("levelselect.scroll_frame_ms", scrollMs);
            Measure.Print("levelselect.rest_ratio", restMs / emptyMs);
            Measure.Print("levelselect.scroll_ratio", scrollMs / emptyMs);
            Measure.Print("levelselect.bare_rest_frame_ms", bareRestMs);
            Measure.Print("levelselect.bare_scroll_frame_ms", bareScrollMs);
            Measure.Print("levelselect.rest_vs_bare", restMs / bareRestMs);
            Measure.Print("levelselect.scroll_vs_bare", scrollMs / bareScrollMs);
            Measure.Print("levelselect.scroll_bytes_per_frame", bytes);
            Measure.Print("levelselect.cells_created", scene.table.CellsCreated);
            Measure.Print("levelselect.cells_loaded", scene.table.LoadedCellCount);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static double TimeBare(LevelSelectBareDrawing bare, int frames)
    {
        for (var f = 0; f < Warmup; f++) bare.Draw(f);
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) bare.Draw(Warmup + f);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static double Time(EngineHost host, int frames, Action? perFrame)
    {
        for (var f = 0; f < Warmup; f++)
        {
            perFrame?.Invoke();
            host.Step(Dt);
        }
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            perFrame?.Invoke();
            host.Step(Dt);
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
