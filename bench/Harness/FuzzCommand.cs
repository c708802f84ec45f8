using System.Diagnostics;
using System.Globalization;

namespace BlobMerge.Bench;

/// <summary><c>bench -- fuzz [N] [SEED]</c>: N damaged loads (default 10,000) through the real loaders and a short headless run each.</summary>
public static class FuzzCommand
{
    public static void Run(string[] args)
    {
        var cases = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        using var fuzzer = new Fuzzer(seed);
        var clock = Stopwatch.StartNew();
        var totals = fuzzer.Run(cases, TimeSpan.FromSeconds(30), progress: n =>
        {
            if (n % 500 == 0) Console.Error.WriteLine($"fuzz: {n} cases, {clock.Elapsed.TotalSeconds:0} s, {GC.GetTotalMemory(false) / 1048576} MB");
        });
        foreach (var f in totals.Failures.Take(40)) Console.Error.WriteLine(f);
        Measure.Print("fuzz.cases", totals.Cases);
        Measure.Print("fuzz.crashes", totals.Crashes);
        Measure.Print("fuzz.hangs", totals.Hangs);
        Measure.Print("fuzz.silent", totals.Silent);
        Measure.Print("fuzz.stops", totals.Stops);
        Measure.Print("fuzz.targets", fuzzer.Targets.Count);
        Measure.Print("fuzz.max_live_mb", totals.MaxManagedBytes / 1048576.0);
        Measure.Print("fuzz.seconds", clock.Elapsed.TotalSeconds);
    }
}
