using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>
/// Solves many levels at once on worker threads of this process, each level on headless hosts of its own
/// made in the worker's thread: every host has its own game state, so no level's result depends on another's
/// or on the order the workers take them in.
/// </summary>
public static class ParallelRunner
{
    public static List<LevelReport> SolveAll(IReadOnlyList<LevelInfo> levels, SolveSettings settings, int jobs, Action<LevelReport>? progress = null)
    {
        var reports = new LevelReport?[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var report = LevelReport.Evaluate(levels[i], settings);
            reports[i] = report;
            progress?.Invoke(report);
        });
        return reports.Select(r => r!).ToList();
    }
}
