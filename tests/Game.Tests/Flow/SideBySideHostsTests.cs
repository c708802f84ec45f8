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

    static string PlayAlone(int seed)
    {
        var result = "";
        var thread = new Thread(() => result = Play(seed));
        thread.Start();
        Assert.True(thread.Join(Patience), $"seed {seed} did not finish");
        return result;
    }

    static string Play(int seed, Action<int>? afterFrame = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var run = BotRun.Play(seed, Frames, StartLevel, folder, afterFrame);
            Assert.Equal(0, run.Exceptions);
            return run.Hash;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
