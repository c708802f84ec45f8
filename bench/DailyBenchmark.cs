using System.Diagnostics;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// Making a daily level as the game does, proof included, for 30 dates in a row on this one thread:
/// the median time per date and the mean number of candidates tried before one was proven.
/// </summary>
public static class DailyBenchmark
{
    static readonly DateOnly First = new(2027, 1, 4);
    const int Dates = 30;

    public static void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-daily-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>();
        var tried = 0;
        var prover = new DailySolverProver();
        for (var d = 0; d < Dates; d++)
        {
            var date = First.AddDays(d);
            using var host = new EngineHost(new EngineOptions { DataFolder = folder, Headless = true, LogToConsole = false });
            var clock = Stopwatch.StartNew();
            var level = DailyLevelMaker.Make(date, prover, CancellationToken.None);
            times.Add(clock.Elapsed.TotalMilliseconds);
            tried += level.seedsTried;
        }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        times.Sort();
        Measure.Print("daily.generate_ms", (times[Dates / 2 - 1] + times[Dates / 2]) / 2);
        Measure.Print("daily.generate_max_ms", times[^1]);
        Measure.Print("daily.seeds_tried", tried / (double)Dates);
    }
}
