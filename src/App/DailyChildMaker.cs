using System.Diagnostics;
using System.Text.Json;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.App;

/// <summary>
/// Makes daily levels in a child process of this program (--make-daily): the proof plays the level on
/// game hosts of its own, which must not share the process with the running game's.
/// </summary>
public static class DailyChildMaker
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    sealed record Made(int Version, int Seed, int SeedsTried, string Template);

    /// <summary>The child's side: makes the date's level and prints it as one JSON line.</summary>
    public static int PrintLevel(DateOnly date)
    {
        var level = DailyLevelMaker.Make(date, new DailySolverProver(), CancellationToken.None);
        Console.WriteLine(JsonSerializer.Serialize(new Made(level.version, level.seed, level.seedsTried, level.templateJson)));
        return 0;
    }

    /// <summary>The date's level for a run: the stored one, else made in a child process now (the run waits for it).</summary>
    public static DailyLevel? Level(DateOnly date, Logger log)
    {
        if (DailyChallenge.Stored(date) is { } stored) return stored;
        try
        {
            var level = Make(date, CancellationToken.None);
            DailyChallenge.GetOrAdd(level);
            DailyChallenge.Save();
            return level;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or JsonException or System.ComponentModel.Win32Exception)
        {
            log.Error($"Daily {DailyCalendar.Key(date)}: the level could not be made ({e.Message}); the game starts as usual.");
            return null;
        }
    }

    /// <summary>Runs the child for <paramref name="date"/> and reads its level back through the game's loader.</summary>
    public static DailyLevel Make(DateOnly date, CancellationToken cancel)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(DailyChildMaker).Assembly.Location);
        psi.ArgumentList.Add("--make-daily");
        psi.ArgumentList.Add(DailyCalendar.Key(date));
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("the proof's process did not start");
        using var kill = cancel.Register(() => process.Kill(entireProcessTree: true));
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        _ = process.StandardError.ReadToEndAsync(cancel);
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the proof did not finish within {Timeout.TotalMinutes} minutes");
        }
        cancel.ThrowIfCancellationRequested();
        var line = output.Wait(Timeout) ? output.ResultIfDone()?.Split('\n').LastOrDefault(l => l.StartsWith('{')) : null;
        var made = line is null ? null : JsonSerializer.Deserialize<Made>(line);
        if (made is null) throw new InvalidOperationException($"the proof ended with code {process.ExitCode} and no level");
        var template = DailyLevel.Read(date, made.Template, out var errors)
            ?? throw new InvalidOperationException("the proof's level does not load: " + string.Join("; ", errors.Take(2)));
        return new DailyLevel(date, made.Version, made.Seed, made.SeedsTried, made.Template, template);
    }
}
