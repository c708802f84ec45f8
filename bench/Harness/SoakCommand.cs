using System.Diagnostics;
using System.Globalization;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Bench;

/// <summary>
/// <c>bench -- soak [LEVELS]</c>: the whole game headless, played by a bot that taps the best merge,
/// bounces a bubble when nothing merges and presses retry when an attempt goes nowhere, until LEVELS
/// levels are cleared (default 1,000). A level that has not ended after 5 minutes of game time is a
/// stall: it is counted and skipped. Free levels never end and are skipped at once. Memory growth is the
/// resident memory at the end over the one after the first tenth of the levels.
/// </summary>
public static class SoakCommand
{
    const float Dt = 1f / 60f;
    const float StallSeconds = 300f;
    const string CompleteLine = "[GameManager] Complete Level";

    public static void Run(string[] args)
    {
        var levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-soak", Guid.NewGuid().ToString("N"));
        int completed = 0, exceptions = 0, stalls = 0, skippedFree = 0;
        var clock = Stopwatch.StartNew();
        long startMemory = 0, endMemory;
        long frames = 0;
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                DataFolder = folder,
                Seed = 1,
                Headless = true,
                LogToConsole = false,
                LogListener = m =>
                {
                    if (m.Type == LogType.Exception)
                    {
                        exceptions++;
                        Console.Error.WriteLine($"soak: exception: {m.Text}\n{m.StackTrace}");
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
            player.AddComponent<SoakPlayer>();
            host.Scenes.LoadScene(GameSetup.StartScene);

            var levelIndex = int.MinValue;
            var levelSeconds = 0f;
            var sinceCompletion = 0f;
            var lastCompleted = 0;
            while (completed < levels)
            {
                host.Step(Dt);
                frames++;
                sinceCompletion = completed == lastCompleted ? sinceCompletion + Dt : 0;
                lastCompleted = completed;
                // Stuck outside any level (a screen the bot cannot leave): counted once, and the soak ends.
                if (sinceCompletion > 2 * StallSeconds)
                {
                    stalls++;
                    Console.Error.WriteLine($"soak: no level ended for {2 * StallSeconds} s of game time; stopping");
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
                    Console.Error.WriteLine($"soak: level {level.GameObject.Name} (index {index}) has not ended after {StallSeconds} s");
                    levelSeconds = 0;
                    manager.CompleteLevel();
                }
                if (completed % 100 == 0 && levelSeconds == Dt)
                    Console.Error.WriteLine($"soak: {completed} levels, {clock.Elapsed.TotalSeconds:0} s");
            }
            endMemory = ResidentBytes();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        Measure.Print("soak.levels", completed);
        Measure.Print("soak.exceptions", exceptions);
        Measure.Print("soak.stalls", stalls);
        Measure.Print("soak.free_levels_skipped", skippedFree);
        Measure.Print("soak.memory_growth", startMemory == 0 ? 0 : (double)endMemory / startMemory);
        Measure.Print("soak.resident_mb", endMemory / 1048576.0);
        Measure.Print("soak.game_hours", frames * Dt / 3600);
        Measure.Print("soak.seconds", clock.Elapsed.TotalSeconds);
    }

    static long ResidentBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
