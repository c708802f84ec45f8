using System.Diagnostics;
using System.Globalization;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// <c>bench -- soak [LEVELS] [SEEDS] [FIRST]</c>: the whole game headless, played by a bot that invests its
/// stars in the town as a player does, taps the best merge, bounces a bubble when nothing merges and
/// presses retry when an attempt goes nowhere, until LEVELS levels are cleared (default 300, well past
/// the finished town), once for each of SEEDS seeds from FIRST (default 4 seeds from 1). A level that has
/// not ended after 5 minutes of game time is a stall: it is counted and skipped. Ten minutes without any
/// level ending (a screen the bot cannot leave) is a stall that ends the seed's run. Free levels never end
/// and are skipped at once. Memory growth is the resident memory at the end over the one after the first
/// tenth of the levels.
/// </summary>
public static class SoakCommand
{
    const float Dt = 1f / 60f;
    const float StallSeconds = 300f;
    const string CompleteLine = "[GameManager] Complete Level";

    sealed record SeedRun(int Seed, int Completed, int LevelReached, int Exceptions, int Stalls, int SkippedFree, long StartMemory, long EndMemory, long Frames,
        (int Asked, int Found, int Won) Lines);

    public static void Run(string[] args)
    {
        var levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        var seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var first = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var clock = Stopwatch.StartNew();
        var runs = new List<SeedRun>();
        for (var seed = first; seed < first + seeds; seed++)
        {
            var run = RunSeed(seed, levels, clock);
            runs.Add(run);
            var tag = $"soak.seed{seed}";
            Measure.Print(tag + ".levels", run.Completed);
            Measure.Print(tag + ".level_reached", run.LevelReached);
            Measure.Print(tag + ".stalls", run.Stalls);
        }
        Measure.Print("soak.levels", runs.Sum(r => r.Completed));
        Measure.Print("soak.min_level_reached", runs.Min(r => r.LevelReached));
        Measure.Print("soak.exceptions", runs.Sum(r => r.Exceptions));
        Measure.Print("soak.stalls", runs.Sum(r => r.Stalls));
        Measure.Print("soak.free_levels_skipped", runs.Sum(r => r.SkippedFree));
        Measure.Print("soak.lines_asked", runs.Sum(r => r.Lines.Asked));
        Measure.Print("soak.lines_found", runs.Sum(r => r.Lines.Found));
        Measure.Print("soak.lines_won", runs.Sum(r => r.Lines.Won));
        Measure.Print("soak.memory_growth", runs.Max(r => r.StartMemory == 0 ? 0 : (double)r.EndMemory / r.StartMemory));
        Measure.Print("soak.resident_mb", runs.Max(r => r.EndMemory) / 1048576.0);
        Measure.Print("soak.game_hours", runs.Sum(r => r.Frames) * Dt / 3600);
        Measure.Print("soak.seconds", clock.Elapsed.TotalSeconds);
    }

    static SeedRun RunSeed(int seed, int levels, Stopwatch clock)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-soak", Guid.NewGuid().ToString("N"));
        int completed = 0, exceptions = 0, stalls = 0, skippedFree = 0, reached = 0;
        (int Asked, int Found, int Won) lines = default;
        long startMemory = 0, endMemory;
        long frames = 0;
        SoakPlayer? soakPlayer = null;
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                DataFolder = folder,
                Seed = seed,
                Headless = true,
                LogToConsole = false,
                LogListener = m =>
                {
                    if (m.Type == LogType.Exception)
                    {
                        exceptions++;
                        Console.Error.WriteLine($"soak: seed {seed}: exception: {m.Text}\n{m.StackTrace}");
                    }
                    else if (m.Text == CompleteLine) completed++;
                },
            });
            // As the game boots: the service stand-ins, the game, the services, then the launch scene.
            Olvane.Sdk.LocalSdk.Install(host, _ => { });
            GameSetup.Install(host);
            Olvane.HyperCasual.Core.InitBeforeSceneLoad();
            var player = new GameObject("SoakPlayer");
            player.DontDestroyOnLoad();
            soakPlayer = player.AddComponent<SoakPlayer>();
            host.Scenes.LoadScene(GameSetup.StartScene);

            var levelIndex = int.MinValue;
            var levelSeconds = 0f;
            var sinceCompletion = 0f;
            var lastCompleted = 0;
            while (completed < levels)
            {
                host.Step(Dt);
                frames++;
                if (soakPlayer!.LineWanted is { } wanted) soakPlayer.GiveLine(SoakLine.Find(wanted, $"seed {seed}"));
                if (soakPlayer.TakeLine() is { } line)
                {
                    soakPlayer.Following = true;
                    var (played, won) = SoakLine.Play(host, line, Dt);
                    soakPlayer.Following = false;
                    frames += played;
                    levelSeconds += played * Dt;
                    soakPlayer.LinePlayed(won);
                }
                sinceCompletion = completed == lastCompleted ? sinceCompletion + Dt : 0;
                lastCompleted = completed;
                reached = Math.Max(reached, Common.gameData.savedLevelIndex + 1);
                // Stuck outside any level (a screen the bot cannot leave): counted once, and the seed's run ends.
                if (sinceCompletion > 2 * StallSeconds)
                {
                    stalls++;
                    Console.Error.WriteLine($"soak: seed {seed}: no level ended for {2 * StallSeconds} s of game time at level {reached} " +
                                            $"({soakPlayer.Town.visits} town visits, {Common.gameData.ownedStarQuantity} stars held); stopping");
                    break;
                }
                // Measured once the first tenth is played: start-up, JIT and pools are warm by then.
                if (startMemory == 0 && completed >= Math.Max(1, levels / 10)) startMemory = ResidentBytes();
                var manager = host.Scenes.FindObjectOfType<GameScene>()?.manager;
                if (manager?.level is not { } level || !level.IsAlive()) continue;
                var index = Common.gameData.savedLevelIndex;
                if (index != levelIndex)
                {
                    levelIndex = index;
                    levelSeconds = 0;
                }
                levelSeconds += Dt;
                if (manager.state != IGameRule.State.Game) continue;
                if (level is FreeLevel)
                {
                    skippedFree++;
                    manager.CompleteLevel();
                }
                else if (levelSeconds > StallSeconds)
                {
                    stalls++;
                    Console.Error.WriteLine($"soak: seed {seed}: level {level.GameObject.Name} (index {index}) has not ended after {StallSeconds} s " +
                                            $"({level.allBalls.Count(b => b.valid)} bubbles, retry offered: {manager.offeringRetry}, moving: {level.HasAnyMovingBalls()})");
                    levelSeconds = 0;
                    manager.CompleteLevel();
                }
                if (completed % 100 == 0 && levelSeconds == Dt)
                    Console.Error.WriteLine($"soak: seed {seed}: {completed} levels, {clock.Elapsed.TotalSeconds:0} s");
            }
            endMemory = ResidentBytes();
            lines = (soakPlayer!.LinesAsked, soakPlayer.LinesFound, soakPlayer.LinesWon);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return new SeedRun(seed, completed, reached, exceptions, stalls, skippedFree, startMemory, endMemory, frames, lines);
    }
    static long ResidentBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
