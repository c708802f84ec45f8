using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// <c>bench -- crashsafe [N] [CHAINS]</c>: the real executable, headless with the bot, on one data folder
/// per chain, killed with SIGKILL at random moments N times in all (default 1,000 over 4 chains). After
/// each kill the folder must hold a prefs.json or .bak that parses with every record in it whole, and the
/// progress the game would load must not be behind the last save the run completed: every
/// "[GameManager] Complete Level" line in the run's log follows the save of the level it cleared.
/// </summary>
public static class CrashSafeCommand
{
    const string CompleteLine = "[GameManager] Complete Level";

    public static void Run(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var chains = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var root = Path.Combine(Path.GetTempPath(), "blobmerge-crashsafe", Guid.NewGuid().ToString("N"));
        var results = new (int Kills, int Lost, int Unreadable, int Completed, int Level)[chains];
        var clock = Stopwatch.StartNew();
        try
        {
            Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
                results[chain] = RunChain(Path.Combine(root, $"chain{chain}"), kills / chains + (chain < kills % chains ? 1 : 0), chain));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        Measure.Print("crashsafe.kills", results.Sum(r => r.Kills));
        Measure.Print("crashsafe.lost", results.Sum(r => r.Lost));
        Measure.Print("crashsafe.unreadable", results.Sum(r => r.Unreadable));
        Measure.Print("crashsafe.levels_saved", results.Sum(r => r.Completed));
        Measure.Print("crashsafe.max_level", results.Max(r => r.Level));
        Measure.Print("crashsafe.seconds", clock.Elapsed.TotalSeconds);
    }

    static (int, int, int, int, int) RunChain(string folder, int kills, int chain)
    {
        var random = new Random(1000 + chain);
        int lost = 0, unreadable = 0, completed = 0, progress = 0;
        for (var k = 0; k < kills; k++)
        {
            var seed = chain * 100_000 + k + 1;
            using (var game = Start(folder, seed))
            {
                Thread.Sleep(random.Next(30, 2500)); // start-up, the launch and level-select screens, then play
                try { game.Kill(); }
                catch (InvalidOperationException) { } // it ended by itself
                if (!game.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("a killed game did not exit");
            }
            var saved = CompletedSaves(folder, seed);
            completed += saved;
            var (readable, loaded) = Inspect(folder);
            if (!readable)
            {
                unreadable++;
                Console.Error.WriteLine($"crashsafe: chain {chain} kill {k}: the saves cannot be read");
            }
            else if (loaded < progress + saved)
            {
                lost++;
                Console.Error.WriteLine($"crashsafe: chain {chain} kill {k}: progress {loaded}, expected at least {progress + saved}");
            }
            progress = Math.Max(progress, loaded);
        }
        return (kills, lost, unreadable, completed, progress);
    }

    static Process Start(string folder, int seed)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "BlobMerge.dll"), "--headless", "--autoplay", "--frames", "100000000",
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Levels whose save completed in the run of this seed; none when it was killed before its log began.</summary>
    static int CompletedSaves(string folder, int seed)
    {
        var log = Path.Combine(folder, Logger.FileName);
        if (!File.Exists(log)) return 0;
        var lines = File.ReadAllLines(log);
        if (lines.Length == 0 || !lines[0].Contains($" seed={seed.ToString(CultureInfo.InvariantCulture)} ", StringComparison.Ordinal)) return 0;
        return lines.Count(l => l.Contains(CompleteLine, StringComparison.Ordinal));
    }

    /// <summary>Whether a good store is on disk, and the level the game would load from it (read from a copy, leaving the folder as it was).</summary>
    static (bool Readable, int SavedLevelIndex) Inspect(string folder)
    {
        var file = Path.Combine(folder, PreferencesStore.FileName);
        var good = Whole(file) || Whole(file + ".bak");
        if (!good && !File.Exists(file) && !File.Exists(file + ".bak")) return (true, 0); // killed before the first save
        var scratch = folder + ".inspect";
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (var name in new[] { PreferencesStore.FileName, PreferencesStore.FileName + ".bak" })
                if (File.Exists(Path.Combine(folder, name))) File.Copy(Path.Combine(folder, name), Path.Combine(scratch, name), overwrite: true);
            using var log = new Logger { WriteToConsole = false };
            var store = new PreferencesStore(scratch, log);
            var data = store.LoadRecord(IGameRule.PrefsGameData, JsonRecord.Read<GameData>, () => new GameData());
            return (good, data.savedLevelIndex);
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    /// <summary>A store file that parses, with every record in it (a string holding a JSON object) read back whole.</summary>
    static bool Whole(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { } text || !text.StartsWith('{')) continue;
                if (p.Name.EndsWith(PreferencesStore.DamagedKeySuffix, StringComparison.Ordinal)) continue;
                if (p.Name == IGameRule.PrefsGameData ? JsonRecord.Read<GameData>(text).State != RecordState.Whole : !ParsesAsObject(text)) return false;
            }
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
    }

    static bool ParsesAsObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}
