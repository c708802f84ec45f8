using BlobMerge.Engine;
using BlobMerge.Engine.Raylib;

namespace BlobMerge.Bench;

/// <summary>The drawing benchmarks' common start: a seeded host in a temporary data folder, and a window without vsync.</summary>
static class BenchWindow
{
    public static string TempFolder(string benchmark) =>
        Path.Combine(Path.GetTempPath(), "blobmerge-bench-" + benchmark, Guid.NewGuid().ToString("N"));

    public static EngineHost NewHost(string folder, int width, int height) => new(new EngineOptions
    {
        DataFolder = folder,
        Seed = 1,
        ScreenWidth = width,
        ScreenHeight = height,
        LogToConsole = false,
    });

    /// <summary>The window, or null after a line on stderr saying why the figures cannot be taken.</summary>
    public static RaylibWindow? Open(EngineHost host, string benchmark)
    {
        var window = RaylibWindow.Open(host, vsync: false);
        if (window is null) Console.Error.WriteLine($"{benchmark}: no window could be opened (run under xvfb-run)");
        return window;
    }
}
