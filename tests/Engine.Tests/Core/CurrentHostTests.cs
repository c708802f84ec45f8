/*
 * Tests how EngineHost.Current follows threads, async flows, nested hosts and frames, and who may
 * own the window. Making a host makes it current, and disposing it gives back the one before.
 * MakeCurrent does the same for a limited scope. A step makes its host current: inside another
 * host's frame it hands back afterwards, otherwise the stepped host stays current. Tests that need
 * a thread or task without a host suppress the execution flow while starting it.
 */
namespace BlobMerge.Engine.Tests.Core;

/// <summary>Which host the code reaches: the one its thread and async flow run, never another thread's.</summary>
public sealed class CurrentHostTests
{
    /// <summary>
    /// An upper limit for waits on other threads, so that a hang fails the test and doesn't block
    /// the run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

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
            // Disposed early so that the next line can look at the thread afterwards; the using
            // then disposes it a second time, which must do no harm.
            theirs.Dispose();
            noneAfter = !EngineHost.IsRunning;
        });
        // A thread inherits the flow that starts it (and so its host); this one starts clean.
        using (ExecutionContext.SuppressFlow()) other.Start();
        // Joining first also makes the values written by the other thread visible to the checks
        // below.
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

        // The two hosts get separate, unique data folders, so the window is the one thing they
        // compete for.
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        using var first = new EngineHost(new EngineOptions { DataFolder = folder + "-a", LogToConsole = false });
        using var second = new EngineHost(new EngineOptions { DataFolder = folder + "-b", LogToConsole = false });
        first.ClaimWindow();
        var taken = Assert.Throws<InvalidOperationException>(second.ClaimWindow);
        Assert.Contains("owns the window", taken.Message);
        Assert.True(first.OwnsWindow);

        // Disposing the owner releases its claim; without that the second host would be refused
        // again.
        first.Dispose();
        second.ClaimWindow();
        Assert.True(second.OwnsWindow);
    }

    [Fact]
    public void A_host_stepped_inside_another_hosts_frame_hands_the_frame_back()
    {
        using var game = new TestHost(seed: 1);
        using var preview = new TestHost(seed: 2);
        // The preview host was made last and is current, so the game host has to be made current
        // for the probe to be created in it.
        using (game.Host.MakeCurrent())
        {
            var seen = new List<EngineHost>();
            var probe = new GameObject("probe").AddComponent<Probe>();
            probe.OnUpdate = () =>
            {
                seen.Add(EngineHost.Current);
                preview.Host.Step(TestHost.FrameTime);
                seen.Add(EngineHost.Current);
            };
            game.Step(2);

            // Two steps with two readings each, before and after the nested step, give four
            // entries.
            Assert.Equal([game.Host, game.Host, game.Host, game.Host], seen);
            Assert.Equal(2, preview.Host.Clock.FrameCount);
        }
        // The end of the scope restores the preview host, although the game host was the last to
        // step.
        Assert.Same(preview.Host, EngineHost.Current);
    }

    [Fact]
    public void A_second_host_made_between_frames_does_not_take_the_game_hosts_frames()
    {
        using var game = new TestHost(seed: 1);
        using var second = new TestHost(seed: 2); // current here until a host steps
        EngineHost? inFrame = null;
        using (game.Host.MakeCurrent()) new GameObject("probe").AddComponent<Probe>().OnUpdate = () => inFrame = EngineHost.Current;

        // No MakeCurrent scope is open here, so the step itself must switch to the game host,
        // which then stays current.
        game.Step();

        Assert.Same(game.Host, inFrame);
        Assert.Same(game.Host, EngineHost.Current);
    }

    [Fact]
    public void A_host_stepped_on_a_thread_that_had_none_stays_current_there()
    {
        using var made = new TestHost();
        var stayed = false;
        var worker = new Thread(() =>
        {
            // The host was made on the test's thread, which only waits in Join meanwhile, so the
            // two don't use it at once.
            made.Host.Step(TestHost.FrameTime);
            stayed = EngineHost.Current == made.Host;
        });
        using (ExecutionContext.SuppressFlow()) worker.Start();
        Assert.True(worker.Join(Patience));
        Assert.True(stayed);
    }

    [Fact]
    public void Pool_work_sees_the_host_of_the_flow_that_queued_it_and_no_other()
    {
        using var t = new TestHost();
        // Whether a pool thread is reused is up to chance, so many rounds are run to make a
        // leftover host likely to show.
        for (var i = 0; i < 50; i++)
        {
            EngineHost? seen = null;
            // Starts at the failing value, so the check passes only if the task ran and found no
            // host.
            var cleanSeesOne = true;
            var queued = Task.Run(() => seen = EngineHost.Running);
            Task clean;
            // Pool threads are reused: one that just ran the host's work must not keep it for the next.
            using (ExecutionContext.SuppressFlow()) clean = Task.Run(() => cleanSeesOne = EngineHost.IsRunning);
            // Polls instead of calling Task.Wait, which may run a queued task on the waiting
            // thread, where this test's host is current.
            Assert.True(SpinWait.SpinUntil(() => queued.IsCompleted && clean.IsCompleted, Patience));
            Assert.Same(t.Host, seen);
            Assert.False(cleanSeesOne, "work queued without a flow saw a host");
        }
    }

    [Fact]
    public void A_task_failing_unobserved_beside_another_host_is_nobodys_exception()
    {
        using var a = new TestHost(seed: 1);
        using var b = new TestHost(seed: 2);
        // A unique marker tells this failure apart from tasks other tests may have dropped.
        var marker = "lost " + Guid.NewGuid().ToString("N");

        DropFailedTask(marker);
        // The runtime reports an unobserved failure when the dropped task is finalized, so the
        // collection has to come first and the wait for finalizers second.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        foreach (var t in new[] { a, b })
        {
            Assert.DoesNotContain(t.Exceptions, m => m.Text.Contains(marker));
            // With two hosts alive the failure can't be assigned to either, so both log a warning
            // and neither counts it as its own exception.
            Assert.Contains(t.Messages, m => m.Type == LogType.Warning && m.Text.Contains(marker) && m.Text.Contains("whose it was is unknown"));
        }
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the caller's frame and keeps it
    /// from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void DropFailedTask(string message) => _ = Task.FromException(new InvalidOperationException(message));
}

