using System.Diagnostics;
using System.Globalization;

namespace BlobMerge.Bench;

/// <summary>
/// <c>bench -- fuzz [N] [SEED]</c>: N damaged cases (default 10,000). Most load damaged content or saves
/// through the real loaders and let the bot play; one in 25 replays a damaged recording with the real
/// executable, and a few (8 in a full run) draw a damaged font in a real window.
/// </summary>
public static class FuzzCommand
{
    public static void Run(string[] args)
    {
        var cases = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var recordings = cases / 25;
        var fonts = Math.Min(8, cases / 1000);
        var clock = Stopwatch.StartNew();

        Fuzzer.Totals totals;
        int targets;
        using (var fuzzer = new Fuzzer(seed))
        {
            targets = fuzzer.Targets.Count;
            totals = fuzzer.Run(cases - recordings - fonts, TimeSpan.FromSeconds(30), progress: n =>
            {
                if (n % 500 == 0) Console.Error.WriteLine($"fuzz: {n} cases, {clock.Elapsed.TotalSeconds:0} s, {GC.GetTotalMemory(false) / 1048576} MB");
            });
        }
        ProcessFuzzer.Totals external;
        using (var processes = new ProcessFuzzer(seed))
            external = processes.Run(recordings, fonts, TimeSpan.FromSeconds(60), line => Console.Error.WriteLine($"fuzz: {line}, {clock.Elapsed.TotalSeconds:0} s"));

        // The first lines of each kind of failure, then how many of each kind hit each target and mutation.
        var failures = totals.Failures.Concat(external.Failures).ToList();
        foreach (var kind in failures.GroupBy(f => f[..f.IndexOf(':')]))
            foreach (var f in kind.Take(12)) Console.Error.WriteLine(f);
        foreach (var group in failures.GroupBy(f => f[..f.IndexOf(" (seed", StringComparison.Ordinal)]).OrderByDescending(g => g.Count()))
            Console.Error.WriteLine($"fuzz: {group.Count()} × {group.Key}");
        Measure.Print("fuzz.cases", totals.Cases + external.Recordings + external.Fonts);
        Measure.Print("fuzz.crashes", totals.Crashes + external.Crashes);
        Measure.Print("fuzz.hangs", totals.Hangs + external.Hangs);
        Measure.Print("fuzz.silent", totals.Silent);
        Measure.Print("fuzz.stops", totals.Stops);
        Measure.Print("fuzz.recording_cases", external.Recordings);
        Measure.Print("fuzz.font_cases", external.Fonts);
        Measure.Print("fuzz.process_crashes", external.Crashes);
        Measure.Print("fuzz.process_hangs", external.Hangs);
        Measure.Print("fuzz.targets", targets + 2);
        Measure.Print("fuzz.max_live_mb", totals.MaxManagedBytes / 1048576.0);
        Measure.Print("fuzz.seconds", clock.Elapsed.TotalSeconds);
    }
}
