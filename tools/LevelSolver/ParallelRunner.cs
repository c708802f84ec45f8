using System.Diagnostics;
using System.Text.Json;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>
/// Solves many levels at once, one child process of this tool per level: the engine runs one game per
/// process, and separate processes share nothing that could make one level's result depend on another.
/// </summary>
public static class ParallelRunner
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = false };
    static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(10);
    /// <summary>How long the pipes may stay open after the child ended (something it started may hold them).</summary>
    static readonly TimeSpan OutputGrace = TimeSpan.FromSeconds(30);

    public static List<LevelReport> SolveAll(IReadOnlyList<LevelInfo> levels, SolveSettings settings, int jobs, Action<LevelReport>? progress = null)
    {
        var reports = new LevelReport?[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var report = SolveInChild(levels[i], settings);
            reports[i] = report;
            progress?.Invoke(report);
        });
        return reports.Select(r => r!).ToList();
    }

    static LevelReport SolveInChild(LevelInfo info, SolveSettings settings)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(ParallelRunner).Assembly.Location);
        foreach (var a in Arguments(info, settings)) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("The solver could not start a child process.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // The node budget bounds every search; a child past this has hung and must not hold up the run.
        if (!process.WaitForExit(ChildTimeout))
        {
            process.Kill(entireProcessTree: true);
            return Failed(info, $"the child process did not finish within {ChildTimeout.TotalMinutes} minutes");
        }
        if (!Task.WaitAll([stdout, stderr], OutputGrace))
            return Failed(info, $"the child process ended with code {process.ExitCode} but its output stayed open");
        var line = stdout.ResultIfDone()?.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (line is not null && JsonSerializer.Deserialize<LevelReport>(line, Json) is { } report) return report;
        return Failed(info, $"the child process ended with code {process.ExitCode}: {stderr.ResultIfDone()?.Trim()}");
    }

    static LevelReport Failed(LevelInfo info, string error) =>
        new(info.level.name, info.level.rewarded, info.number, info.note, info.board, 0, 0, 1, null, 0, 0, 0, 0, 0, error);

    public static IEnumerable<string> Arguments(LevelInfo info, SolveSettings settings)
    {
        yield return "--level";
        yield return info.level.name;
        yield return "--seeds";
        yield return settings.Seeds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return "--budget";
        yield return settings.NodeBudget.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return "--tries";
        yield return settings.RandomTries.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (settings.CheckOnly) yield return "--check";
        yield return "--json";
    }

    /// <summary>The dotnet host that runs this process (set by the SDK under the test command), else the one on the path.</summary>
    static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet") return p;
        return "dotnet";
    }
}
