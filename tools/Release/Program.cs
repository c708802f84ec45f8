/*
 * Runs a release from the command line. For each chosen platform ReleaseBuild.Make writes the
 * archive and ArchiveCheck.Problems then reads it back; with --check only the reading is done. The
 * exit code is 0 for success, 1 for a failed publish or a faulty archive and 2 for wrong
 * arguments. Messages go to standard error and the size figures to standard output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BlobMerge.Release;

// Builds the player archives: dotnet run --project tools/Release -- [RID ...] (all four by default).
// --check verifies archives already built; --publish PROJECT RID FOLDER publishes any project the same
// way (the start-up benchmark's baseline).
if (args is ["--publish", var project, var rid, var folder])
    return ReleaseBuild.Publish(Repository.Root(), project, rid, Path.GetFullPath(folder)) ? 0 : 1;
var check = args.Contains("--check");
var rids = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
var unknown = rids.Where(r => Platform.All.All(p => p.Rid != r)).ToList();
// Any other option is refused, so a mistyped --check cannot start a full build.
if (unknown.Count > 0 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--check"))
{
    Console.Error.WriteLine($"usage: Release [--check] [{string.Join(" | ", Platform.All.Select(p => p.Rid))} ...]");
    return 2;
}
// Filtering the table, not the arguments, keeps its order and builds a platform named twice only
// once.
var platforms = rids.Count == 0 ? Platform.All : Platform.All.Where(p => rids.Contains(p.Rid)).ToList();

var root = Repository.Root();
// Anything from a plus sign on is build metadata and is dropped, as the version goes into file
// names.
var version = typeof(Platform).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
var output = Path.Combine(root, "artifacts", "release");
Directory.CreateDirectory(output);

var failed = false;
foreach (var platform in platforms)
{
    var archive = Path.Combine(output, platform.ArchiveName(version));
    if (!check)
    {
        var watch = Stopwatch.StartNew();
        // A failed publish ends the run at once, while problems found by the check below let the
        // remaining platforms go on.
        if (!ReleaseBuild.Make(root, platform, version, archive)) return 1;
        Console.Error.WriteLine($"{platform.ArchiveName(version)} made in {watch.Elapsed.TotalSeconds:F0} s");
        // The invariant culture keeps the decimal point a point; megabytes here are millions of
        // bytes.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"release.{platform.Rid}_mb {new FileInfo(archive).Length / 1e6:F1}"));
    }
    var problems = ArchiveCheck.Problems(archive, platform, version);
    foreach (var p in problems) Console.Error.WriteLine($"{platform.ArchiveName(version)}: {p}");
    if (problems.Count == 0) Console.Error.WriteLine($"{platform.ArchiveName(version)}: contents check passed");
    failed |= problems.Count > 0;
}
return failed ? 1 : 0;
