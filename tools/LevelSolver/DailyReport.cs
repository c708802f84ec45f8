using System.Diagnostics;
using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>One row of the daily table: the date's level as the game makes it, and the solver's figures for it.</summary>
public sealed record DailyReport(string date, string kind, int seed, int seedsTried, double generateMs, LevelReport report)
{
    /// <summary>Makes the date's level through the game's own maker (the proof included, timed), then measures it like a shipped level.</summary>
    public static DailyReport Evaluate(DateOnly date, SolveSettings settings)
    {
        var clock = Stopwatch.StartNew();
        var made = DailyLevelMaker.Make(date, new DailySolverProver(), CancellationToken.None);
        var ms = clock.Elapsed.TotalMilliseconds;
        var template = made.template with { name = "Level_001" };
        var info = new LevelInfo(LevelRef.Board(template), 0, made.kind.ToString(), ShippedLevels.Describe(template), LevelSolve.VariesWithSeed(template));
        var report = LevelReport.Evaluate(info, settings) with { name = DailyLevel.TemplateName(date) };
        return new DailyReport(DailyCalendar.Key(date), made.kind.ToString(), made.seed, made.seedsTried, ms, report);
    }

    /// <summary>"FROM..TO" (or one date), both ends included.</summary>
    public static List<DateOnly> ParseRange(string text)
    {
        var parts = text.Split("..");
        if (parts.Length > 2 || !DailyCalendar.TryParse(parts[0], out var from) || !DailyCalendar.TryParse(parts[^1], out var to))
            throw new FormatException($"--daily needs FROM..TO as {DailyCalendar.Format}..{DailyCalendar.Format}, not '{text}'");
        if (to < from) throw new FormatException($"--daily: {parts[^1]} comes before {parts[0]}");
        if (to.DayNumber - from.DayNumber >= 366) throw new FormatException("--daily takes at most a year at once");
        return Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(from.AddDays).ToList();
    }
}
