/*
 * Checks the worker that judges a level in the background while the player edits it. Changed hands
 * it a level, and Update passes time until the quiet period is over and a search starts. A later
 * change cancels the search under way. GatedJudge takes the place of the real search and uses
 * semaphores to let a test hold, release and count searches, so that the outcome does not hang on
 * how fast a search runs.
 */
using System.Numerics;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Editor;

public sealed class VerdictWorkerTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Answers with the number of bubbles as the shortest win once let go; sees each cancellation.</summary>
    sealed class GatedJudge : ILevelJudge
    {
        /// <summary>
        /// Each entry into Judge adds one permit to started, which the test takes to learn that a
        /// search began. The test adds a permit to release to let one search finish.
        /// </summary>
        public readonly SemaphoreSlim started = new(0), release = new(0);
        public int cancelled;
        public readonly List<int> judged = new();

        public EditorVerdict Judge(LevelTemplate level, CancellationToken cancel)
        {
            // Judge runs off the test's thread, so additions to the list are guarded.
            lock (judged) judged.Add(level.bubbles.Count);
            started.Release();
            // The short wait repeats so that a cancellation is noticed within about 5 ms, even if
            // release is never given.
            while (!release.Wait(TimeSpan.FromMilliseconds(5)))
                if (cancel.IsCancellationRequested)
                {
                    // The count goes up before the throw, since nothing after it would run.
                    Interlocked.Increment(ref cancelled);
                    cancel.ThrowIfCancellationRequested();
                }
            return new EditorVerdict(EditorVerdictKind.Winnable, level.bubbles.Count, 1, 1);
        }
    }

    static LevelTemplate Pair(int extra = 0)
    {
        var t = LevelEdits.AddBubble(LevelEdits.AddBubble(LevelEdits.Empty("My_pair", PlayerLevels.DefaultPalette), new Vector2(-0.5f, 0.5f), 1, null), new Vector2(0.5f, 0.5f), 1, null);
        // Extra bubbles stand in a row above the pair, 1.5 apart: two of them land at x -4 and
        // -2.5.
        for (var i = 0; i < extra; i++) t = LevelEdits.AddBubble(t, new Vector2(-4 + 1.5f * i, 3), 1, null);
        return t;
    }

    static void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            // The deadline turns a condition that never comes true into a failure instead of a
            // hang.
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Thread.Yield();
        }
    }

    [Fact]
    public void The_search_waits_for_a_pause_in_editing_and_a_change_cancels_the_one_under_way()
    {
        var judge = new GatedJudge();
        using var worker = new VerdictWorker(judge);

        worker.Changed(Pair());
        // Half the quiet period must not start a search, and the second half completes it. Time
        // counts only as Update reports it, so the real wait in between adds nothing.
        worker.Update(VerdictWorker.QuietSeconds / 2);
        Assert.False(judge.started.Wait(TimeSpan.FromMilliseconds(200)), "searched before editing paused");
        worker.Update(VerdictWorker.QuietSeconds / 2);
        Assert.True(judge.started.Wait(Patience));
        Assert.Equal(EditorVerdictKind.Searching, worker.verdict.kind);

        worker.Changed(Pair(extra: 2));
        // The first search has to be gone before release is given, or it could take the permit and
        // finish in place of the second.
        Until(() => Volatile.Read(ref judge.cancelled) == 1);
        worker.Update(VerdictWorker.QuietSeconds);
        Assert.True(judge.started.Wait(Patience));
        judge.release.Release();
        Until(() => worker.verdict.kind == EditorVerdictKind.Winnable);

        // The judge answers with the bubble count, so 4 proves that the verdict belongs to the
        // edited level of 2 + 2 bubbles and not to the first pair.
        Assert.Equal(4, worker.verdict.shortest);
        Assert.Equal([2, 4], judge.judged);
        Assert.Equal("winnable: shortest 4 taps", worker.verdict.text);
    }

    [Fact]
    public void A_level_the_loader_refuses_shows_its_reason_at_once_and_is_never_searched()
    {
        var judge = new GatedJudge();
        using var worker = new VerdictWorker(judge);

        worker.Changed(LevelEdits.Empty("My_empty", PlayerLevels.DefaultPalette));
        worker.Update(VerdictWorker.QuietSeconds * 2);

        Assert.Equal(EditorVerdictKind.Invalid, worker.verdict.kind);
        Assert.Contains("holds no bubble", worker.verdict.text);
        // Twice the quiet period has passed in Update, so a search would have been due if the
        // level were not refused.
        Assert.False(judge.started.Wait(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void Verdict_texts_name_the_seeds_only_for_boards_the_seed_changes()
    {
        Assert.Equal("winnable: shortest 1 tap", new EditorVerdict(EditorVerdictKind.Winnable, 1, 1, 1).text);
        // Seed counts appear when more than one seed was tried. With 1 of 1 above they are left
        // out, and the word tap loses its plural for a single tap.
        Assert.Equal("winnable: shortest 3 taps (19 of 20 seeds)", new EditorVerdict(EditorVerdictKind.Winnable, 3, 19, 20).text);
        Assert.Equal("not winnable within the budget", new EditorVerdict(EditorVerdictKind.NotWinnable).text);
    }
}
