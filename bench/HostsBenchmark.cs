using System.Diagnostics;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// Bot runs on hosts of their own, one after another and then one per thread at once: what a solver or an
/// editor gains from hosts side by side, and whether each run still ends on the board it has alone.
/// </summary>
public static class HostsBenchmark
{
    const int Frames = 3600;
    const int StartLevel = 30;
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    public static void Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Math.Min(4, Environment.ProcessorCount);
        var root = Path.Combine(Path.GetTempPath(), "blobmerge-bench-hosts", Guid.NewGuid().ToString("N"));
        try
        {
            BotRun.Play(99, 60, StartLevel, Path.Combine(root, "warm-up")); // compiles what the runs share

            var alone = new string[count];
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < count; i++) alone[i] = BotRun.Play(i + 1, Frames, StartLevel, Path.Combine(root, "alone-" + i)).Hash;
            var sequential = clock.Elapsed.TotalSeconds;

            var beside = new string?[count];
            var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
                beside[i] = BotRun.Play(i + 1, Frames, StartLevel, Path.Combine(root, "beside-" + i)).Hash)).ToArray();
            clock.Restart();
            foreach (var t in threads) t.Start();
            var finished = threads.All(t => t.Join(Patience));
            var parallel = clock.Elapsed.TotalSeconds;

            Measure.Print("hosts.count", count);
            Measure.Print("hosts.sequential_seconds", sequential);
            Measure.Print("hosts.parallel_seconds", parallel);
            Measure.Print("hosts.parallel_speedup", sequential / parallel);
            Measure.Print("hosts.same_boards", finished && alone.SequenceEqual(beside) ? 1 : 0);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
