using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// <c>bench -- crashsafe [N] [CHAINS]</c>: the real executable, headless with the bot, on one data folder
/// per chain (a new player every 50 kills), killed with SIGKILL N times in all (default 1,000 over 4 chains): at random moments, just
/// after a level ends, in the town's first 40 ms, and right after a save's rename. After each kill the
/// folder must hold a prefs.json or .bak that parses with every record in it whole, and the progress the
/// game would load must not be behind what the run had saved: every "[GameManager] Complete Level" line
/// in the run's log follows the save of the level it cleared and of its stars, stars held plus invested
/// never fall below a value already saved, and no cleared level goes without its stars.
/// </summary>
public static class CrashSafeCommand
{
    const string CompleteLine = "[GameManager] Complete Level";
    const string LevelEndLine = "LevelEnd: t=";
    // Logged as the town opens (its first rank report) and at each rank reached there.
    const string TownLine = "OnRankUp: ";
    static readonly TimeSpan TriggerTimeout = TimeSpan.FromSeconds(8);

    /// <summary>Kills per player: a chain then starts again on an empty folder, so the early game, where the town takes stars, keeps being hit.</summary>
    const int KillsPerPlayer = 50;

    enum KillAt { Random, LevelEnd, Town, Save }

    sealed class Tally
    {
        public int Kills, Lost, StarsLost, Unreadable, Completed, Level, Untriggered;
        public readonly int[] ByMoment = new int[Enum.GetValues<KillAt>().Length];
    }

    /// <summary>What a kill left on disk, as the next start would load it.</summary>
    readonly record struct Saved(bool Readable, int LevelIndex, long Stars);

    public static void Run(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var chains = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var root = Path.Combine(Path.GetTempPath(), "blobmerge-crashsafe", Guid.NewGuid().ToString("N"));
        var results = new Tally[chains];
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
        foreach (var at in Enum.GetValues<KillAt>())
            Measure.Print("crashsafe.kills_" + MomentName(at), results.Sum(r => r.ByMoment[(int)at]));
        Measure.Print("crashsafe.kills_untriggered", results.Sum(r => r.Untriggered));
        Measure.Print("crashsafe.lost", results.Sum(r => r.Lost));
        Measure.Print("crashsafe.stars_lost", results.Sum(r => r.StarsLost));
        Measure.Print("crashsafe.unreadable", results.Sum(r => r.Unreadable));
        Measure.Print("crashsafe.levels_saved", results.Sum(r => r.Completed));
        Measure.Print("crashsafe.max_level", results.Max(r => r.Level));
        Measure.Print("crashsafe.seconds", clock.Elapsed.TotalSeconds);
    }

    static string MomentName(KillAt at) => at switch
    {
        KillAt.Random => "random",
        KillAt.LevelEnd => "level_end",
        KillAt.Town => "town",
        _ => "save",
    };

    static Tally RunChain(string folder, int kills, int chain)
    {
        var random = new Random(1000 + chain);
        var tally = new Tally { Kills = kills };
        int progress = 0;
        long stars = 0, credit = 0;
        for (var k = 0; k < kills; k++)
        {
            if (k > 0 && k % KillsPerPlayer == 0)
            {
                Directory.Delete(folder, recursive: true);
                (progress, stars, credit) = (0, 0, 0);
            }
            var seed = chain * 100_000 + k + 1;
            var at = (KillAt)random.Next(tally.ByMoment.Length);
            tally.ByMoment[(int)at]++;
            if (!RunAndKill(folder, seed, at, random)) tally.Untriggered++;
            var saved = CompletedSaves(folder, seed);
            tally.Completed += saved;
            var loaded = Inspect(folder);
            var where = $"crashsafe: chain {chain} kill {k} ({MomentName(at)})";
            if (!loaded.Readable)
            {
                tally.Unreadable++;
                Console.Error.WriteLine($"{where}: the saves cannot be read");
            }
            else
            {
                if (loaded.LevelIndex < progress + saved)
                {
                    tally.Lost++;
                    Console.Error.WriteLine($"{where}: progress {loaded.LevelIndex}, expected at least {progress + saved}");
                }
                // Each cleared level earns its stars in the save that records it; investing only moves them.
                var perLevel = ABTest.defaultStartQuantityPerLevel;
                var unpaid = loaded.Stars - (long)perLevel * loaded.LevelIndex < credit;
                var fewer = loaded.Stars < stars + (long)perLevel * saved;
                if (unpaid || fewer)
                {
                    tally.StarsLost++;
                    Console.Error.WriteLine($"{where}: {loaded.Stars} stars at level index {loaded.LevelIndex}" +
                        (fewer ? $", expected at least {stars + (long)perLevel * saved}" : "") +
                        (unpaid ? ", a cleared level without its stars" : ""));
                }
            }
            // The next run starts from what this kill left, so each loss is counted once, at the kill that made it.
            if (!loaded.Readable) continue;
            progress = loaded.LevelIndex;
            stars = loaded.Stars;
            credit = loaded.Stars - (long)ABTest.defaultStartQuantityPerLevel * loaded.LevelIndex;
            tally.Level = Math.Max(tally.Level, progress);
        }
        return tally;
    }

    /// <summary>Starts the game and kills it at the chosen kind of moment; false when that moment never came and a time-out ended the wait.</summary>
    static bool RunAndKill(string folder, int seed, KillAt at, Random random)
    {
        using var trigger = new SemaphoreSlim(0);
        var wanted = at switch
        {
            KillAt.LevelEnd => random.Next(1, 4),
            KillAt.Town => random.Next(1, 3),
            KillAt.Save => random.Next(1, 80),
            _ => 0,
        };
        var seen = 0;
        void Count()
        {
            if (Interlocked.Increment(ref seen) == wanted) trigger.Release();
        }
        Directory.CreateDirectory(folder);
        using var watcher = new FileSystemWatcher(folder, PreferencesStore.FileName + "*");
        if (at == KillAt.Save)
        {
            watcher.Renamed += (_, e) => Count();
            watcher.EnableRaisingEvents = true;
        }
        var line = at switch { KillAt.LevelEnd => LevelEndLine, KillAt.Town => TownLine, _ => null };
        using var game = Start(folder, seed, l =>
        {
            if (line is not null && l is not null && l.Contains(line, StringComparison.Ordinal)) Count();
        });
        if (at == KillAt.Random) Thread.Sleep(random.Next(30, 2500)); // start-up, the launch and level-select screens, then play
        var triggered = at == KillAt.Random || trigger.Wait(TriggerTimeout);
        if (at != KillAt.Random && triggered)
        {
            // Level ends and the town's opening save within milliseconds; a save's rename is met at once.
            var delay = at switch { KillAt.LevelEnd => random.NextDouble() * 20, KillAt.Town => random.NextDouble() * 40, _ => 0 };
            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(50);
        }
        try { game.Kill(); }
        catch (InvalidOperationException) { } // it ended by itself
        if (!game.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("a killed game did not exit");
        return triggered;
    }

    static Process Start(string folder, int seed, Action<string?> onLine)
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
        process.OutputDataReceived += (_, e) => onLine(e.Data);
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

    /// <summary>Whether a good store is on disk, and the progress the game would load from it (read from a copy, leaving the folder as it was).</summary>
    static Saved Inspect(string folder)
    {
        var file = Path.Combine(folder, PreferencesStore.FileName);
        var good = Whole(file) || Whole(file + ".bak");
        if (!good && !File.Exists(file) && !File.Exists(file + ".bak")) return new Saved(true, 0, 0); // killed before the first save
        var scratch = folder + ".inspect";
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (var name in new[] { PreferencesStore.FileName, PreferencesStore.FileName + ".bak" })
                if (File.Exists(Path.Combine(folder, name))) File.Copy(Path.Combine(folder, name), Path.Combine(scratch, name), overwrite: true);
            using var log = new Logger { WriteToConsole = false };
            var store = new PreferencesStore(scratch, log);
            var data = store.LoadRecord(IGameRule.PrefsGameData, JsonRecord.Read<GameData>, () => new GameData());
            data.LoadSavedData();
            // Every building a record names: the harness has no building table, and a real save names no others.
            var stars = data.ownedStarQuantity + data.userBuildings.GroupBy(b => b.buildingId).Sum(g => (long)g.Last().investedStarCount);
            return new Saved(good, data.savedLevelIndex, stars);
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
