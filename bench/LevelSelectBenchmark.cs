using System.Diagnostics;
using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;
using BlobMerge.Engine.UI;
using Sorvelle;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Bench;

/// <summary>
/// The level-select screen of a player at level 201 (over 200 level cells and 40 bonus rows) in a real
/// window, at rest and while scrolling end to end, against an empty scene with the same canvas and
/// against bare raylib drawing the same pictures (the path, the bubbles, the labels, taken from the
/// screen frame by frame), in the same run and window, in short alternating rounds. It also counts
/// the pixels where the bare drawing's picture differs from the screen's (at rest and mid-scroll), which
/// should be none. Without a display it runs itself again under a virtual one.
/// Options: --size WxH (window, default 540x960), --frames N (a side in each round, default 200).
/// </summary>
public static class LevelSelectBenchmark
{
    const string EmptyScene = "Bench/EmptyCanvas";
    const int SavedLevelIndex = 200;
    const int Warmup = 30;
    const int Rounds = 9;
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
        var frames = 200;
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
            int restDiffering, scrollDiffering = -1;
            {
                host.Scenes.LoadScene(LevelSelectScene.SceneName);
                host.Step(Dt);
                var ui = UiSystem.For(host);
                for (var f = 0; f < Warmup; f++) host.Step(Dt);
                bareRest.Capture(ui);
                restDiffering = DifferingPixels(window, bareRest, 0, folder, "rest");
                var table = host.Scenes.FindObjectOfType<LevelSelectScene>()!.table;
                var direction = -1f;
                for (var f = 0; f < frames + Warmup; f++)
                {
                    if (table.ScrollPosition <= 0) direction = 1;
                    else if (table.ScrollPosition >= table.MaxScroll) direction = -1;
                    table.ScrollPosition += direction * ScrollPerFrame;
                    host.Step(Dt);
                    bareScroll.Capture(ui);
                    if (f == Warmup + frames / 2) scrollDiffering = DifferingPixels(window, bareScroll, bareScroll.FrameCount - 1, folder, "scroll");
                }
            }

            // Short rounds alternate the bare drawing and the screen, each ratio taken within its round and
            // the median of the rounds kept: drift in the machine's load falls on both sides of a ratio alike.
            var empty = new double[Rounds];
            var (rest, scroll, bareRestRound, bareScrollRound) = (new double[Rounds], new double[Rounds], new double[Rounds], new double[Rounds]);
            var (restRatios, scrollRatios) = (new double[Rounds], new double[Rounds]);
            double bytes = 0;
            LevelSelectScene scene = null!;
            for (var round = 0; round < Rounds; round++)
            {
                host.Scenes.LoadScene(EmptyScene);
                host.Step(Dt);
                empty[round] = Time(host, frames, null);

                bareRestRound[round] = TimeBare(bareRest, frames);
                host.Scenes.LoadScene(LevelSelectScene.SceneName);
                host.Step(Dt);
                scene = host.Scenes.FindObjectOfType<LevelSelectScene>()!;
                rest[round] = Time(host, frames, null);
                restRatios[round] = rest[round] / bareRestRound[round];

                bareScrollRound[round] = TimeBare(bareScroll, frames);
                var table = scene.table;
                var direction = -1f;
                GC.Collect();
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                scroll[round] = Time(host, frames, () =>
                {
                    if (table.ScrollPosition <= 0) direction = 1;
                    else if (table.ScrollPosition >= table.MaxScroll) direction = -1;
                    table.ScrollPosition += direction * ScrollPerFrame;
                });
                bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (frames + Warmup);
                scrollRatios[round] = scroll[round] / bareScrollRound[round];
            }
            double emptyMs = Median(empty), restMs = Median(rest), scrollMs = Median(scroll);
            double bareRestMs = Median(bareRestRound), bareScrollMs = Median(bareScrollRound);

            var levels = scene.cellDataList.Count(r => r.cellType == LevelSelectCellData.CellType.Normal);
            Console.WriteLine($"levelselect: {levels} level cells, {scene.cellDataList.Count} cells in all, window {width}x{height}, median of {Rounds} rounds of {frames} frames a side");
            Measure.Print("levelselect.empty_frame_ms", emptyMs);
            Measure.Print("levelselect.rest_frame_ms", restMs);
            Measure.Print("levelselect.scroll_frame_ms", scrollMs);
            Measure.Print("levelselect.rest_ratio", restMs / emptyMs);
            Measure.Print("levelselect.scroll_ratio", scrollMs / emptyMs);
            Measure.Print("levelselect.bare_rest_frame_ms", bareRestMs);
            Measure.Print("levelselect.bare_scroll_frame_ms", bareScrollMs);
            Measure.Print("levelselect.rest_vs_bare", Median(restRatios));
            Measure.Print("levelselect.scroll_vs_bare", Median(scrollRatios));
            Measure.Print("levelselect.bare_rest_pixels_differ", restDiffering);
            Measure.Print("levelselect.bare_scroll_pixels_differ", scrollDiffering);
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

    /// <summary>
    /// Pixels of the screen's last frame that bare frame <paramref name="index"/> draws otherwise (any
    /// channel): 0 when the bare drawing shows the player's picture, so the figures compare like with like.
    /// </summary>
    static int DifferingPixels(RaylibWindow window, LevelSelectBareDrawing bare, int index, string folder, string name)
    {
        var screenFile = Path.Combine(folder, name + "-screen.png");
        var bareFile = Path.Combine(folder, name + "-bare.png");
        if (!window.SaveFrame(screenFile)) return -1;
        bare.Draw(index);
        bare.Save(bareFile);
        var (screen, drawn) = (RL.LoadImage(screenFile), RL.LoadImage(bareFile));
        try
        {
            if (screen.Width != drawn.Width || screen.Height != drawn.Height) return screen.Width * screen.Height;
            var differing = 0;
            for (var y = 0; y < screen.Height; y++)
                for (var x = 0; x < screen.Width; x++)
                {
                    var (a, b) = (RL.GetImageColor(screen, x, y), RL.GetImageColor(drawn, x, y));
                    if (a.R != b.R || a.G != b.G || a.B != b.B) differing++;
                }
            return differing;
        }
        finally
        {
            RL.UnloadImage(screen);
            RL.UnloadImage(drawn);
        }
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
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
