using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.LevelSolver.Tests;

public sealed class DailyLevelTests
{
    static readonly DateOnly Start = new(2027, 1, 4);

    /// <summary>
    /// Thirty days in a row, each made as the game makes it (generator, proof, next seed) in a child process of
    /// its own, then proven again with the check's full budget: none falls back, none is unwinnable.
    /// </summary>
    [Fact]
    public void Thirty_consecutive_dates_are_offered_proven_levels()
    {
        var dates = Enumerable.Range(0, 30).Select(Start.AddDays).ToList();
        var days = ParallelRunner.SolveDays(dates, SolveSettings.Check, Environment.ProcessorCount);
        var failed = days.Where(d => !d.report.winnable || d.seed == 0)
            .Select(d => $"{d.date}: seed {d.seed}, won {d.report.seedsWon}/{d.report.seedsTried} {d.report.error}");
        Assert.Empty(failed);
        // The week's kinds all come up, in weekday order.
        Assert.Equal(DailyGenerator.Week.Select(k => k.ToString()), days.Take(7).Select(d => d.kind));
    }

    /// <summary>The same date makes the same level in this process and in another one; the next date another level.</summary>
    [Fact]
    public void A_date_makes_the_same_level_in_one_process_and_across_two_and_the_next_date_another()
    {
        var folder = Path.Combine(Path.GetTempPath(), "daily-test-" + Guid.NewGuid().ToString("N"));
        DailyLevel first, again, next;
        using (new EngineHost(new EngineOptions { DataFolder = folder, Headless = true, LogToConsole = false }))
        {
            var prover = new DailySolverProver();
            first = DailyLevelMaker.Make(Start, prover, CancellationToken.None);
        }
        using (new EngineHost(new EngineOptions { DataFolder = folder, Headless = true, LogToConsole = false }))
        {
            again = DailyLevelMaker.Make(Start, new DailySolverProver(), CancellationToken.None);
            next = DailyLevelMaker.Make(Start.AddDays(1), new DailySolverProver(), CancellationToken.None);
        }
        Directory.Delete(folder, recursive: true);
        Assert.Equal(first.templateJson, again.templateJson);
        Assert.Equal((first.seed, first.seedsTried), (again.seed, again.seedsTried));
        Assert.NotEqual(first.templateJson, next.templateJson);

        var child = ParallelRunner.SolveDays([Start], SolveSettings.Check, 1).Single();
        Assert.Equal((first.seed, first.seedsTried), (child.seed, child.seedsTried));
        Assert.Equal(ShippedLevels.Describe(first.template), child.report.board);
    }
}
