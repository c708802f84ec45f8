/*
 * Runs the benchmark named by the first argument, ignoring case; a missing or unknown name prints
 * the usage line, built from the table's keys, and returns 2.
 */
using BlobMerge.Bench;

// Each benchmark prints its figures; none asserts. Usage: bench <name> [...]
var benchmarks = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["board"] = BoardBenchmark.Run,
    ["render"] = RenderBenchmark.Run,
    ["blobs"] = BlobBenchmark.Run,
    ["levelselect"] = LevelSelectBenchmark.Run,
    ["fuzz"] = FuzzCommand.Run,
    ["town"] = TownBenchmark.Run,
    ["crashsafe"] = CrashSafeCommand.Run,
    ["soak"] = SoakCommand.Run,
    ["startup"] = StartupBenchmark.Run,
    ["editor"] = EditorBenchmark.Run,
    ["hosts"] = HostsBenchmark.Run,
    ["daily"] = DailyBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: bench <{string.Join('|', benchmarks.Keys)}> [options]");
    return 2;
}
// The name is cut off first, so for "startup 5" the benchmark's own args[0] is "5".
run(args[1..]);
return 0;
