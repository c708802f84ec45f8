/*
 * Gives the benchmarks a shared timing loop, which divides elapsed time and allocated bytes by the
 * iteration count, and a printer that writes one named figure per line.
 */
using System.Diagnostics;

namespace BlobMerge.Bench;

/// <summary>Times a repeated action after a warm-up and reports nanoseconds and bytes allocated per call.</summary>
public static class Measure
{
    public readonly record struct Result(double NanosecondsPerCall, double BytesPerCall);

    public static Result Run(Action action, int warmup, int iterations)
    {
        for (var i = 0; i < warmup; i++) action();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The counter covers only the calling thread, so allocations the action makes on other
        // threads are not included.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) action();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new Result(sw.Elapsed.TotalNanoseconds / iterations, (double)bytes / iterations);
    }

    public static void Print(string name, double value, string unit = "") =>
        Console.WriteLine(FormattableString.Invariant($"{name} {value:0.###}{(unit.Length > 0 ? " " + unit : "")}"));
}
