using System.Diagnostics;
using System.Text.Json;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.LevelSolver.Tests;

public sealed class DailyLevelTests
{
    static readonly DateOnly Start = new(2027, 1, 4);

    /// <summary>
    /// Thirty days in a row (four whole weeks from a Monday, and two days), each made as the game makes it
    /// (generator, goals set to the weekday's band, proof, next seed) on a worker of its own: every date is
    /// offered a level the solver won, none the fallback board. The random-tap wins the maker claims are
    /// played again on the level as offered, and the week gets harder by them: each Sunday is well below
    /// its Monday, and the weekdays' means fall from Monday to Sunday.
    /// </summary>
    [Fact]
    public void Thirty_consecutive_dates_are_offered_proven_levels_that_get_harder_through_each_week()
    {
        var dates = Enumerable.Range(0, 30).Select(Start.AddDays).ToList();
        var made = new DailyLevel?[dates.Count];
        var proofs = new DailyProof?[dates.Count];
        var replayed = new int[dates.Count];
        Parallel.For(0, dates.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var prover = new RecordingProver();
            var level = made[i] = DailyLevelMaker.Make(dates[i], prover, CancellationToken.None);
            proofs[i] = prover.Last;
            var board = LevelRef.Board(level.template);
            var varies = LevelSolve.VariesWithSeed(level.template);
            replayed[i] = Enumerable.Range(1, DailyDifficulty.Tries).Count(attempt => RandomPlayer.Wins(board, attempt, varies));
        });
        var failed = dates.Select((d, i) => (d, level: made[i]!, proof: proofs[i]))
            .Where(x => x.level.seed == 0 || x.proof is not { won: true })
            .Select(x => $"{DailyCalendar.Key(x.d)}: seed {x.level.seed}, proof {x.proof}");
        Assert.Empty(failed);
        // The week's kinds all come up, in weekday order.
        Assert.Equal(DailyGenerator.Week, made.Take(7).Select(l => l!.kind));

        var rates = replayed.Select(w => w / (double)DailyDifficulty.Tries).ToList();
        Assert.Equal(made.Select(l => (double)l!.randomWinRate!.Value), rates, (a, b) => Math.Abs(a - b) < 1e-6);
        for (var week = 0; week < 4; week++)
            Assert.True(rates[7 * week + 6] <= rates[7 * week] - 0.5, $"week {week + 1}: Monday {rates[7 * week]:0.00}, Sunday {rates[7 * week + 6]:0.00}");
        var means = Enumerable.Range(0, 7).Select(day => dates.Select((d, i) => (d, i)).Where(x => DailyCalendar.Difficulty(x.d) == day).Average(x => rates[x.i])).ToList();
        for (var day = 1; day < 7; day++)
            Assert.True(means[day] < means[day - 1], "weekday means, Monday first: " + string.Join(" ", means.Select(m => m.ToString("0.00"))));
    }

    /// <summary>The game's prover, keeping the verdict on the candidate it was asked about last (the one offered).</summary>
    sealed class RecordingProver : IDailyProver
    {
        readonly DailySolverProver _inner = new();
        public DailyProof? Last { get; private set; }

        public DailyProof Prove(LevelTemplate template, IReadOnlySet<int> wonSeeds, CancellationToken cancel) => Last = _inner.Prove(template, wonSeeds, cancel);
    }

    /// <summary>The solver tool run as a process of its own for one date, its report read back.</summary>
    static DailyReport InAnotherProcess(DateOnly date)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ParallelRunner).Assembly.Location, "--daily", DailyCalendar.Key(date), "--check", "--json" }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the solver's process did not finish");
        var line = output.Result.Split('\n').Last(l => l.StartsWith('{'));
        return JsonSerializer.Deserialize<DailyReport>(line) ?? throw new InvalidDataException(errors.Result);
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

        var child = InAnotherProcess(Start);
        Assert.Equal((first.seed, first.seedsTried), (child.seed, child.seedsTried));
        Assert.Equal(ShippedLevels.Describe(first.template), child.report.board);
    }
}
