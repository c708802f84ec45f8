using System.Diagnostics;
using System.Numerics;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// The editor's frame in the window, with the solver idle and with it searching on its own host beside
/// the game: the search must not slow the frame (aim: solving at most 1.1 × idle). Median frame times of
/// a late level (many bubbles, a rope). Needs a display (run under xvfb-run).
/// </summary>
public static class EditorBenchmark
{
    const int Frames = 240;
    const int Warmup = 60;
    const float FrameTime = 1f / 60f;
    const int MaxWaitFrames = 60 * 300;
    const string Level = "Level_049";

    public static void Run(string[] args)
    {
        var folder = BenchWindow.TempFolder("editor");
        using var host = BenchWindow.NewHost(folder, 540, 960);
        var window = BenchWindow.Open(host, "editor");
        if (window is null) Environment.Exit(1);
        GameSetup.Install(host);
        EditorSession.Enter(host, Path.Combine(host.Options.ContentRoot, LevelModel.TemplateDirPath, Level + ".json"));
        for (var i = 0; i < Warmup; i++) host.Step(FrameTime);
        var editor = host.Scenes.FindObjectOfType<LevelEditor>() ?? throw new InvalidOperationException("the editor scene did not open");

        for (var i = 0; i < MaxWaitFrames && editor.searching; i++) host.Step(FrameTime);
        var idle = new List<double>();
        for (var i = 0; i < Frames; i++) idle.Add(Time(host));

        // Each search is nudged into a new one when it ends, so that every measured frame has the solver at work.
        var solving = new List<double>();
        var session = editor.session;
        var nudge = 0.05f;
        for (var i = 0; i < MaxWaitFrames && solving.Count < Frames; i++)
        {
            if (!editor.searching)
            {
                nudge = -nudge;
                var at = session.level.bubbles[0].position;
                session.history.Apply(LevelEdits.Move(session.level, EditorItem.Bubble(0), at + new Vector2(nudge, 0)));
            }
            var solvingNow = editor.solving;
            var ms = Time(host);
            if (solvingNow && editor.solving) solving.Add(ms);
        }

        var idleMs = Median(idle);
        var solvingMs = Median(solving);
        Measure.Print("editor.frame_ms_idle", idleMs);
        Measure.Print("editor.frame_ms_solving", solvingMs);
        Measure.Print("editor.solving_over_idle", solvingMs / idleMs);
        Measure.Print("editor.solving_frames", solving.Count);
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    static double Time(EngineHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Step(FrameTime);
        return sw.Elapsed.TotalMilliseconds;
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
