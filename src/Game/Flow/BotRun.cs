using BlobMerge.Engine;
using Olvane.HyperCasual;
using Olvane.Sdk;

namespace Sorvelle;

/// <summary>
/// The App's headless bot run (local stand-ins, the game, the bot, the start scene) on a host of its own,
/// so several can play side by side on worker threads: tests and benchmarks of hosts beside each other.
/// </summary>
public static class BotRun
{
    /// <summary>How a run ended: the board's hash and how many exceptions its log took.</summary>
    public readonly record struct Result(string Hash, int Exceptions);

    /// <summary>Plays <paramref name="frames"/> headless frames of <paramref name="seed"/>, saving into <paramref name="dataFolder"/>.</summary>
    /// <param name="seed">Seeds every random stream of the run's host.</param>
    /// <param name="frames">How many frames of the headless length it plays.</param>
    /// <param name="startLevel">The saved level the run starts from.</param>
    /// <param name="dataFolder">The run's own folder for saves and the log; two runs must not share one.</param>
    /// <param name="afterFrame">Called after each frame with its number, from 1.</param>
    public static Result Play(int seed, int frames, int startLevel, string dataFolder, Action<int>? afterFrame = null)
    {
        var exceptions = 0;
        using var host = new EngineHost(new EngineOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            Headless = true,
            LogToConsole = false,
            LogListener = m => { if (m.Type == LogType.Exception) Interlocked.Increment(ref exceptions); },
        });
        LocalSdk.Install(host);
        GameSetup.Install(host);
        Common.gameData.savedLevelIndex = startLevel;
        Common.Save();
        AutoPlayer.Install();
        Core.InitBeforeSceneLoad();
        host.Scenes.LoadScene(GameSetup.StartScene);
        for (var frame = 1; frame <= frames; frame++)
        {
            host.Step(EngineOptions.HeadlessFrameTime);
            afterFrame?.Invoke(frame);
        }
        return new Result(BoardHash.Of(host), exceptions);
    }
}
