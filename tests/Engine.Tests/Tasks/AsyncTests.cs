/*
 * Checks how asynchronous work is tied to the host's frame loop: frame and time waits,
 * cancellation, scene changes, lost exceptions, routines exposed as tasks, and calls sent from
 * other threads. Each test builds its own host and moves time on only by calling Step, so a wait
 * that needs a frame cannot end between steps. The test's own thread does the stepping and
 * therefore counts as the main thread.
 */
using BlobMerge.Engine.Tests.Core;

namespace BlobMerge.Engine.Tests.Tasks;

public class AsyncTests
{
    [Fact]
    public void Continuations_run_on_the_main_thread_during_the_frame()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var inFrame = false;
        var probe = new GameObject("p").AddComponent<Probe>();
        // The probe raises the flag in its update and the loop below lowers it before each step,
        // so a continuation sees it raised only if it runs within a step, after this update.
        probe.OnUpdate = () => inFrame = true;

        async Task Flow()
        {
            await Task.Run(() => Thread.Sleep(5));
            threads.Add(Environment.CurrentManagedThreadId);
            // A failed assertion here does not stop the test directly: it faults the task, and the
            // success check after the loop shows its exception.
            Assert.True(inFrame);
            await t.Host.Awaiters.NextFrame();
            threads.Add(Environment.CurrentManagedThreadId);
            await t.Host.Awaiters.Delay(0.1f);
            threads.Add(Environment.CurrentManagedThreadId);
        }
        var task = Flow();
        // The pool's part ends when the pool gets to it, which on a busy machine is many frames later.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // This thread has to keep stepping instead of blocking on the task, because the
        // continuations run only in frames that it steps itself.
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            inFrame = false;
            t.Step();
        }
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal(new[] { mainThread, mainThread, mainThread }, threads);
    }

    [Fact]
    public void Delays_follow_scaled_or_unscaled_time()
    {
        using var t = new TestHost();
        var scaled = t.Host.Awaiters.Delay(0.2f);
        var unscaled = t.Host.Awaiters.Delay(0.2f, ignoreTimeScale: true);
        t.Host.Clock.TimeScale = 0;
        t.Step(30);
        Assert.False(scaled.IsCompleted);
        Assert.True(unscaled.IsCompleted);
        t.Host.Clock.TimeScale = 1;
        // At 60 frames a second, 13 steps are about 0.217 s, just past the 0.2 s delay. The 30
        // frames at time scale 0 must have added nothing to the scaled wait.
        t.Step(13);
        Assert.True(scaled.IsCompleted);
    }

    [Fact]
    public void A_cancelled_wait_ends_with_cancellation()
    {
        using var t = new TestHost();
        using var cts = new CancellationTokenSource();
        // The condition is never true, so only the token can end this wait.
        var wait = t.Host.Awaiters.WaitUntil(() => false, cts.Token);
        t.Step();
        cts.Cancel();
        t.Step();
        Assert.True(wait.IsCanceled);
        // With a token that is already cancelled, the task comes back cancelled without a step,
        // and the count below shows that neither wait stays queued.
        Assert.True(t.Host.Awaiters.Delay(1, ct: cts.Token).IsCanceled);
        Assert.Equal(0, t.Host.Awaiters.PendingCount);
    }

    [Fact]
    public void A_pending_task_of_a_destroyed_scene_does_not_run_into_the_next_scene()
    {
        using var t = new TestHost();
        var reached = new List<string>();
        Task? flow = null;
        t.Host.Scenes.Register("first", () =>
        {
            var owner = new GameObject("owner").AddComponent<Runner>();
            flow = Run(owner);
        });
        t.Host.Scenes.Register("second", () => new GameObject("next"));

        async Task Run(Runner owner)
        {
            reached.Add("before");
            // The token belongs to the owner in the first scene. Loading the second scene destroys
            // the owner, so the await throws and the line after it is skipped.
            await t.Host.Awaiters.Delay(1f, ct: owner.DestroyCancellationToken);
            reached.Add("after");
        }

        t.Host.Scenes.LoadScene("first");
        t.Step();
        Assert.Equal(new[] { "before" }, reached);
        t.Host.Scenes.LoadScene("second");
        // 120 frames are two seconds, so a one-second delay that had survived the scene change
        // would have ended by now.
        t.Step(120);
        Assert.Equal(new[] { "before" }, reached);
        Assert.True(flow!.IsCanceled);
    }

    [Fact]
    public void An_exception_in_a_fire_and_forget_continuation_is_logged()
    {
        using var t = new TestHost();
        // An async void method has no task to hold its exception. The runtime hands it to the
        // synchronization context that was current at the call, and the log is where it must
        // surface.
        async void FireAndForget()
        {
            await t.Host.Awaiters.NextFrame();
            throw new InvalidOperationException("lost continuation");
        }
        FireAndForget();
        t.Step(2);
        var e = Assert.Single(t.Exceptions);
        Assert.Contains("lost continuation", e.Text);
    }

    [Fact]
    public void A_routine_can_be_awaited_as_a_task()
    {
        using var t = new TestHost();
        var owner = new GameObject("o").AddComponent<Runner>();
        static System.Collections.IEnumerator Short()
        {
            yield return null;
            yield return null;
        }
        var done = t.Host.Routines.RunAsTask(owner, Short());
        var stopped = owner.StartRoutine(Runner.Forever(new List<string>(), "x")).AsTask();
        t.Step(2);
        Assert.True(done.IsCompletedSuccessfully);
        // No step follows, so destroying the owner has to cancel the routine's task at once.
        EngineObject.Destroy(owner.GameObject);
        Assert.True(stopped.IsCanceled);
    }

    [Fact]
    public void A_send_from_another_thread_runs_on_the_main_thread_and_times_out_when_no_frame_comes()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var sender = Task.Run(() => t.Host.MainContext.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Send blocks the pool thread until a frame runs its callback, so waiting for the sender
        // here without stepping would stall both. The short sleep gives the pool time to start it.
        for (var i = 0; i < 2000 && !sender.IsCompleted; i++)
        {
            t.Step();
            Thread.Sleep(1);
        }
        Assert.True(sender.IsCompletedSuccessfully);
        Assert.Equal(mainThread, ranOn);

        // Nothing ever pumps this context: the sender gets a time-out instead of hanging.
        var stalled = new FrameSynchronizationContext(mainThreadId: -1, _ => { }, TimeSpan.FromMilliseconds(20));
        // No managed thread has the id -1, so this call counts as coming from a foreign thread and
        // waits for a pump instead of running inline.
        var e = Assert.Throws<TimeoutException>(() => stalled.Send(_ => { }, null));
        Assert.Contains("frame loop", e.Message);
    }
}
