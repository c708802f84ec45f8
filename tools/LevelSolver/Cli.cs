/*
 * Reads the command line of the level solver and turns the solver's verdict into printed lines and
 * an exit code. Run parses the options, insists on a single source of levels, then either
 * evaluates one level itself or hands over to RunAll or RunDays, which solve many in parallel and
 * can write a Markdown table with its curve. The small readers at the end share the argument index
 * with Run's loop and report bad input as FormatException, which Run turns into the usage text.
 * Exit code 0 means everything asked for was winnable, 1 that something was not, and 2 that the
 * arguments or the level could not be used.
 */
using System.Diagnostics;
using System.Globalization;
using BlobMerge.LevelSolver;
using Sorvelle;

static class Cli
{
    /// <summary>
    /// The defaults named here are plain text; those in force come from SolveSettings and from the
    /// jobs variable in Run, so change both together.
    /// </summary>
    const string Usage = """
        usage: LevelSolver (--all | --level NAME | --template FILE | --daily FROM..TO) [options]
          --all            every level of the designed and the bonus bundle, on parallel worker threads
          --level NAME     one shipped level, by template name (Level_001, Bonus_003)
          --template FILE  a level template file that is not shipped, played in place of the first level
          --daily FROM..TO the daily levels of these dates (yyyy-MM-dd, both included; one date alone too),
                           made and proven as the game makes them, on parallel worker threads
          --seeds N        seeds for a board the seed changes (default 20)
          --budget N       search nodes per seed (default 300)
          --tries N        tries of the random-tap player (default 200; 0 leaves it out)
          --check          only prove winnability (first win per seed, no random player)
          --jobs N         levels or dates at once with --all or --daily (default: one per core)
          --versus-seconds S  with --all: the wall time of another run of the same levels (the earlier
                           child-process solver, say, on this machine); prints the ratio of this run's to it
          --docs PATH      with --all or --daily: write the table as Markdown, and its curve as PATH minus .md plus -curve.svg
          --json           print the report as one JSON line
          --help           show this text
        """;

    public static int Run(string[] args)
    {
        string? level = null, template = null, docs = null;
        List<DateOnly>? days = null;
        double? versus = null;
        var all = false;
        var json = false;
        var jobs = Environment.ProcessorCount;
        var settings = new SolveSettings();
        try
        {
            // An option with a value moves i onto that value through the ref parameter, so the
            // loop's own i++ then lands on the next option.
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--all": all = true; break;
                    case "--level": level = Value(args, ref i); break;
                    case "--template": template = Value(args, ref i); break;
                    case "--daily": days = DailyReport.ParseRange(Value(args, ref i)); break;
                    case "--seeds": settings = settings with { Seeds = Positive(args, ref i) }; break;
                    case "--budget": settings = settings with { NodeBudget = Positive(args, ref i) }; break;
                    case "--tries": settings = settings with { RandomTries = Positive(args, ref i, allowZero: true) }; break;
                    // Options apply from left to right: a --tries after --check sets the random
                    // tries again, while one before it is overwritten with 0.
                    case "--check": settings = settings with { CheckOnly = true, RandomTries = 0 }; break;
                    case "--jobs": jobs = Positive(args, ref i); break;
                    case "--docs": docs = Value(args, ref i); break;
                    case "--versus-seconds": versus = Seconds(args, ref i); break;
                    case "--json": json = true; break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
            // Counts the sources given, so none (0) fails and so does --all with --level (2).
            // Repeating one option still counts once, and its last value holds.
            if ((all ? 1 : 0) + (level is null ? 0 : 1) + (template is null ? 0 : 1) + (days is null ? 0 : 1) != 1)
                throw new FormatException("give one of --all, --level, --template and --daily");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (all) return RunAll(settings, jobs, docs, versus);
        if (days is not null) return RunDays(days, settings, jobs, docs, json);
        // With --all and --daily handled above, the check for a single source leaves template
        // non-null whenever level is null.
        var info = level is not null ? ShippedLevels.Load().FirstOrDefault(l => l.level.name == level) : FromFile(template!);
        if (info is null)
        {
            Console.Error.WriteLine($"no shipped level is named '{level}'");
            return 2;
        }
        var report = LevelReport.Evaluate(info, settings);
        Console.WriteLine(json ? report.ToJson() : Line(report));
        return report.winnable ? 0 : 1;
    }

    static int RunAll(SolveSettings settings, int jobs, string? docs, double? versus)
    {
        // The time covers loading and solving but not writing the docs.
        var clock = Stopwatch.StartNew();
        var levels = ShippedLevels.Load();
        // Progress goes to standard error as levels finish, which keeps standard output for the
        // figures and the failures.
        var reports = ParallelRunner.SolveAll(levels, settings, jobs, r => Console.Error.WriteLine(Line(r)));
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solver.all_seconds {seconds:0.0}"));
        // Below 1 means this run was faster: 30 s against an earlier 120 s prints 0.25. Seconds
        // accepts only values above zero, so the division is sound.
        if (versus is { } before)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"solver.in_process_vs_processes {seconds / before:0.00}"));
        if (docs is not null)
        {
            // The table links the picture by bare file name because PathFor puts both in the same
            // folder.
            File.WriteAllText(docs, LevelTable.Markdown(reports, settings, Path.GetFileName(CurveSvg.PathFor(docs))));
            File.WriteAllText(CurveSvg.PathFor(docs), CurveSvg.Levels(reports));
            Console.Error.WriteLine($"wrote {docs} and {CurveSvg.PathFor(docs)}");
        }
        var failed = reports.Where(r => !r.winnable).ToList();
        foreach (var r in failed) Console.WriteLine($"NOT WINNABLE {r.name}: {r.seedsWon}/{r.seedsTried} seeds {r.error}");
        return failed.Count == 0 ? 0 : 1;
    }

    static int RunDays(List<DateOnly> days, SolveSettings settings, int jobs, string? docs, bool json)
    {
        // A single date is solved directly and its result goes to standard output. With --docs
        // even one date takes the path below, since the table and the curve are built from a list.
        if (days.Count == 1 && docs is null)
        {
            var one = DailyReport.Evaluate(days[0], settings);
            Console.WriteLine(json ? System.Text.Json.JsonSerializer.Serialize(one) : DayLine(one));
            return one.report.winnable ? 0 : 1;
        }
        var reports = ParallelRunner.SolveDays(days, settings, jobs, r => Console.Error.WriteLine(DayLine(r)));
        if (docs is not null)
        {
            File.WriteAllText(docs, DailyTable.Markdown(reports, settings, Path.GetFileName(CurveSvg.PathFor(docs))));
            File.WriteAllText(CurveSvg.PathFor(docs), CurveSvg.Daily(reports));
            Console.Error.WriteLine($"wrote {docs} and {CurveSvg.PathFor(docs)}");
        }
        var failed = reports.Where(r => !r.report.winnable).ToList();
        foreach (var r in failed) Console.WriteLine($"NOT WINNABLE {r.date}: {r.report.seedsWon}/{r.report.seedsTried} seeds {r.report.error}");
        return failed.Count == 0 ? 0 : 1;
    }

    static string DayLine(DailyReport d) => string.Create(CultureInfo.InvariantCulture,
        $"{d.date} {d.kind,-9} seed {d.seed} tried {d.seedsTried} made in {d.generateMs:0} ms | ") + Line(d.report);

    /// <summary>A template file from outside the content folder, checked by the game's loader.</summary>
    static LevelInfo? FromFile(string path)
    {
        var text = File.ReadAllText(path);
        // The text is parsed under the first level's file name, whatever the file is really
        // called; the report still shows the real name, passed to LevelInfo below.
        var t = LevelTemplateLoader.Parse("Level_001.json", text, out var errors);
        if (t is null)
        {
            foreach (var e in errors) Console.Error.WriteLine(path + ": " + e);
            return null;
        }
        return new LevelInfo(LevelRef.Board(t), 1, Path.GetFileNameWithoutExtension(path), ShippedLevels.Describe(t), LevelSolve.VariesWithSeed(t));
    }

    /// <summary>
    /// A dash stands for a figure that is null, such as a shortest win that was not found, and the
    /// error part appears only when there is one.
    /// </summary>
    static string Line(LevelReport r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.name,-10} won {r.seedsWon}/{r.seedsTried} shortest {r.shortestWin?.ToString() ?? "-"} first {r.winningFirstTaps}/{r.firstTaps} random {r.randomWinRate?.ToString("0.00") ?? "-"} nodes {r.nodes} {r.board}{(r.error is null ? "" : " ERROR " + r.error)}");

    /// <summary>
    /// Takes the next argument as it stands, even one that looks like an option: "--level --json"
    /// asks for a level named "--json". When nothing follows, i has not moved, so the message names
    /// the option.
    /// </summary>
    static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");

    static double Seconds(string[] args, ref int i)
    {
        // The option's name must be read before Value moves i, or the error message would name the
        // value instead.
        var name = args[i];
        var text = Value(args, ref i);
        // Only digits and a decimal point pass: "12.5" is accepted, while "-3", "1e3" and "0" are
        // refused.
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0
            ? s : throw new FormatException($"{name} needs a positive number of seconds, not '{text}'");
    }

    static int Positive(string[] args, ref int i, bool allowZero = false)
    {
        var name = args[i];
        var text = Value(args, ref i);
        // NumberStyles.None admits digits alone, so signs and spaces fail, as does a number too
        // large for an int. Zero passes only with allowZero, which --tries uses to leave out the
        // random player.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && (n > 0 || (allowZero && n == 0))
            ? n : throw new FormatException($"{name} needs a {(allowZero ? "whole" : "positive whole")} number, not '{text}'");
    }
}
