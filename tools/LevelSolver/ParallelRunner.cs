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

    /// <summary>The days of a range, each made and measured on a worker of its own, as <see cref="SolveAll"/> does levels.</summary>
    public static List<DailyReport> SolveDays(IReadOnlyList<DateOnly> dates, SolveSettings settings, int jobs, Action<DailyReport>? progress = null)
    {
        var reports = new DailyReport?[dates.Count];
        Parallel.For(0, dates.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var report = DailyReport.Evaluate(dates[i], settings);
            reports[i] = report;
            progress?.Invoke(report);
        });
        return reports.Select(r => r!).ToList();
    }
}
