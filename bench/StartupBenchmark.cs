using System.Diagnostics;

namespace BlobMerge.Bench;

/// <summary>
/// The published linux-x64 release build against a bare Raylib-cs window published the same way: the
/// time from starting the process to its first frame on screen, runs interleaved so both see the same
/// machine. Each game run gets a fresh data folder, as a first start after install does.
/// Usage: startup [RUNS] (12 by default).
/// </summary>
public static class StartupBenchmark
{
    const string Marker = "First frame shown";

    public static void Run(string[] args)
    {
        if (VirtualDisplay.Missing)
        {
            Environment.ExitCode = VirtualDisplay.Rerun("startup", args);
            return;
        }
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 12;
        var root = Root();
        var place = Path.Combine(Path.GetTempPath(), "blobmerge-startup", Guid.NewGuid().ToString("N"));
        var game = Path.Combine(place, "game");
        var bare = Path.Combine(place, "bare");
        try
        {
            if (!Publish(root, "src/App/App.csproj", game) || !Publish(root, "tools/BareWindow/BareWindow.csproj", bare))
            {
                Environment.ExitCode = 1;
                return;
            }
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            // One unmeasured run each: the first start reads the files from disk, later ones from the cache.
            for (var i = -1; i < runs; i++)
            {
                var data = Path.Combine(place, $"data{i + 1}");
                var g = FirstFrame(Path.Combine(game, "BlobMerge"), "--data-dir", data, "--frames", "3");
                var b = FirstFrame(Path.Combine(bare, "BareWindow"));
                if (g is null || b is null)
                {
                    Environment.ExitCode = 1;
                    return;
                }
                if (i < 0) continue;
                gameTimes.Add(g.Value);
                bareTimes.Add(b.Value);
            }
            var release = Median(gameTimes);
            var baseline = Median(bareTimes);
            Measure.Print("startup.release_first_frame_ms", release);
            Measure.Print("startup.bare_first_frame_ms", baseline);
            Measure.Print("startup.release_vs_bare", release / baseline);
        }
        finally
        {
            try { Directory.Delete(place, recursive: true); }
            catch (IOException) { }
        }
    }

    static bool Publish(string root, string project, string folder)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "run", "-c", "Release", "--project", "tools/Release", "--", "--publish", project, "linux-x64", folder }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"startup: publishing {project} did not end within 20 minutes; stopped");
            return false;
        }
        if (process.ExitCode == 0) return true;
        Console.Error.WriteLine($"startup: publishing {project} failed");
        return false;
    }

    /// <summary>Milliseconds from the start to the program's line after its first frame; null, with a message, when it never came.</summary>
    static double? FirstFrame(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? shown = null;
        while (process.StandardOutput.ReadLine() is { } line)
            if (shown is null && line.Contains(Marker, StringComparison.Ordinal)) shown = clock.Elapsed.TotalMilliseconds;
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        if (shown is null) Console.Error.WriteLine($"startup: {Path.GetFileName(program)} never showed a frame (exit {process.ExitCode})");
        return shown;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlobMerge.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("startup runs from a clone (no BlobMerge.slnx above the bench)");
    }
}
