using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using Olvane.HyperCasual;
using Olvane.Sdk;
using Sorvelle;

namespace BlobMerge.Game.Tests.Flow;

/// <summary>
/// Two games in one process: a solver or an editor preview runs its own host on a worker thread beside the
/// game. Each host must reach only its own state, so a run beside another ends exactly as it does alone.
/// </summary>
public class SideBySideHostsTests
{
    const int Frames = 7200;
    const int LockstepFrames = 30;
    const int StartLevel = 30;
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [Fact]
    public void Two_bots_on_two_threads_end_with_the_board_each_has_alone()
    {
        // From a level with random spawns, so the seed decides the board.
        int[] seeds = [3, 11];
        var alone = seeds.Select(seed => PlayAlone(seed)).ToArray();
        Assert.NotEqual(alone[0], alone[1]); // else the side-by-side check below could not tell the runs apart

        // Lock-step every few frames, so both hosts are sure to be mid-game at the same time.
        using var lockstep = new Barrier(seeds.Length);
        var beside = new string?[seeds.Length];
        var failures = new Exception?[seeds.Length];
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try { beside[i] = Play(seed, frame => { if (frame % LockstepFrames == 0 && !lockstep.SignalAndWait(Patience)) throw new TimeoutException("the other host stopped stepping"); }); }
            catch (Exception e)
            {
                failures[i] = e;
                lockstep.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(Patience), "a host did not finish");

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, beside);
    }

    [Fact]
    public void Each_thread_sees_the_host_it_made_and_a_thread_without_one_sees_none()
    {
        using var mine = new TestHost(seed: 1);
        EngineHost? seenThere = null;
        bool noneBefore = false, noneAfter = false;
        var other = new Thread(() =>
        {
            noneBefore = !EngineHost.IsRunning;
            using var theirs = new TestHost(seed: 2);
            seenThere = EngineHost.Current;
            theirs.Dispose();
            noneAfter = !EngineHost.IsRunning;
        });
        // A thread inherits the flow that starts it (and so its host); this one starts clean.
        using (ExecutionContext.SuppressFlow()) other.Start();
        Assert.True(other.Join(Patience));
        Assert.True(noneBefore, "a thread started without a flow sees a host");

        Assert.Same(mine.Host, EngineHost.Current);
        using (var nested = new TestHost(seed: 3)) Assert.Same(nested.Host, EngineHost.Current);
        Assert.Same(mine.Host, EngineHost.Current);
        Assert.NotNull(seenThere);
        Assert.NotSame(mine.Host, seenThere);
        Assert.True(noneAfter, "a disposed host still reads as current");
    }

    [Fact]
    public void Only_one_host_may_own_the_window()
    {
        using var headless = new TestHost();
        var refused = Assert.Throws<InvalidOperationException>(headless.Host.ClaimWindow);
        Assert.Contains("headless", refused.Message);

        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        using var first = new EngineHost(new EngineOptions { DataFolder = folder + "-a", LogToConsole = false });
        using var second = new EngineHost(new EngineOptions { DataFolder = folder + "-b", LogToConsole = false });
        first.ClaimWindow();
        var taken = Assert.Throws<InvalidOperationException>(second.ClaimWindow);
        Assert.Contains("owns the window", taken.Message);
        Assert.True(first.OwnsWindow);

        first.Dispose();
        second.ClaimWindow();
        Assert.True(second.OwnsWindow);
    }

    static string PlayAlone(int seed)
    {
        var result = "";
        var thread = new Thread(() => result = Play(seed));
        thread.Start();
        Assert.True(thread.Join(Patience), $"seed {seed} did not finish");
        return result;
    }

    /// <summary>The headless bot run of the App: the local stand-ins, the game, the bot, the start scene.</summary>
    static string Play(int seed, Action<int>? afterFrame = null)
    {
        using var test = new TestHost(seed);
        var host = test.Host;
        LocalSdk.Install(host);
        GameSetup.Install(host);
        Common.gameData.savedLevelIndex = StartLevel;
        Common.Save();
        AutoPlayer.Install();
        Core.InitBeforeSceneLoad();
        host.Scenes.LoadScene(GameSetup.StartScene);
        for (var frame = 1; frame <= Frames; frame++)
        {
            host.Step(EngineOptions.HeadlessFrameTime);
            afterFrame?.Invoke(frame);
        }
        Assert.Empty(test.Exceptions);
        return BoardHash.Of(host);
    }
}
