/*
 * Pins down when routines run relative to the frame and what ends them. Each test creates a
 * TestHost, starts iterators on a component and then advances frames by Step, looking at a journal
 * or at the returned Routine between steps. Frames last 1/60 s, so the step counts follow from the
 * wait lengths. A routine that finishes by itself has IsDone without WasStopped, while one cut
 * short by its owner or by an exception has both.
 */
using System.Collections;
using BlobMerge.Engine.Tests.Core;

namespace BlobMerge.Engine.Tests.Routines;

public class RoutineTests
{
    [Fact]
    public void First_step_runs_inside_the_start_call_and_waits_resume_after_that_frames_updates()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var probe = new GameObject("u").AddComponent<Probe>();
        probe.Journal = journal;
        // This frame uses up the probe's one-time start calls, so that after the Clear the journal
        // holds only what repeats in a frame.
        t.Step();
        journal.Clear();

        IEnumerator Body()
        {
            journal.Add("step1");
            yield return null;
            journal.Add("step2");
            yield return new WaitForSeconds(0.05f);
            journal.Add("step3");
        }
        var r = probe.StartRoutine(Body());
        Assert.Equal(new[] { "step1" }, journal);
        t.Step();
        // The resumed step falls between update and late, so a routine sees the current frame's
        // updates and late code sees the routine's effects.
        Assert.Equal(new[] { "step1", "u.fixed", "u.update", "step2", "u.late" }, journal);
        // The wait began in the previous frame. Two more frames make about 0.033 s, which is short
        // of 0.05 s.
        t.Step(2);
        Assert.DoesNotContain("step3", journal);
        t.Step();
        Assert.Equal("step3", journal[^2]); // the third frame of 1/60 s reaches 0.05 s
        Assert.True(r.IsDone);
        Assert.False(r.WasStopped);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_realtime_waits_go_on()
    {
        using var t = new TestHost();
        var owner = new GameObject("o").AddComponent<Runner>();
        var scaled = owner.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));
        t.Host.Clock.TimeScale = 0;
        // Sixty frames are one real second, enough for the realtime wait of 0.5 s, while the
        // scaled clock gains nothing.
        t.Step(60);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        t.Host.Clock.TimeScale = 1;
        // Thirty-one frames give about 0.517 s of scaled time, just past the 0.5 s wait, which has
        // to start from zero because nothing built up while the scale was 0.
        t.Step(31);
        Assert.True(scaled.IsDone);
    }

    static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_destroyed_or_deactivated_mid_wait()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        var ra = a.StartRoutine(Runner.Forever(log, "a"));
        var rb = b.StartRoutine(Runner.Forever(log, "b"));
        t.Step();
        EngineObject.Destroy(a.GameObject);
        // Checked before the next Step: the routine is stopped inside the Destroy call, not at the
        // end of the frame.
        Assert.True(ra.IsDone && ra.WasStopped);
        b.GameObject.SetActive(false);
        Assert.True(rb.IsDone && rb.WasStopped);
        log.Clear();
        t.Step(3);
        Assert.Empty(log);

        // Starting on an inactive object still returns a Routine, already done, so callers need no
        // null check. The empty log shows that not even the first step ran.
        var refused = b.StartRoutine(Runner.Forever(log, "inactive"));
        Assert.True(refused.IsDone);
        Assert.Empty(log);
        Assert.Contains(t.Messages, m => m.Type == LogType.Warning && m.Text.Contains("inactive"));
    }

    [Fact]
    public void Nested_routines_run_like_calls_and_other_routines_can_be_awaited()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var owner = new GameObject("o").AddComponent<Runner>();

        IEnumerator Instant()
        {
            journal.Add("instant");
            yield break;
        }
        IEnumerator TwoFrames()
        {
            journal.Add("child.1");
            yield return null;
            journal.Add("child.2");
        }
        // Yielding an iterator runs it as a child, and yielding a Routine waits for one that is
        // already running on its own.
        IEnumerator Parent(Routine other)
        {
            yield return Instant();
            journal.Add("after instant");
            yield return TwoFrames();
            journal.Add("after child");
            yield return other;
            journal.Add("after other");
        }

        var other = owner.StartRoutine(Wait(new WaitForSeconds(0.1f)));
        owner.StartRoutine(Parent(other));
        // Instant ends without yielding, so the parent goes on within the same call and reaches
        // the child's first yield before any frame has passed.
        Assert.Equal(new[] { "instant", "after instant", "child.1" }, journal);
        t.Step();
        // The parent resumes in the frame in which its child ends, so nesting adds no extra frame.
        Assert.Equal(new[] { "instant", "after instant", "child.1", "child.2", "after child" }, journal);
        // With the step above this makes five frames, about 0.083 s of the 0.1 s wait.
        t.Step(4);
        Assert.DoesNotContain("after other", journal);
        t.Step(); // 0.1 s reached: 'other' ends first in start order, and its waiter goes on in the same frame
        Assert.Equal("after other", journal[^1]);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_ends_only_that_routine()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Runner>();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        // The failing routine starts first, so its exception in the first frame comes before the
        // other routine's turn in that frame.
        var bad = owner.StartRoutine(Faulty());
        var good = owner.StartRoutine(Runner.Forever(log, "good"));
        t.Step(3);
        Assert.True(bad.IsDone && bad.WasStopped);
        Assert.False(good.IsDone);
        // One entry comes from the start call and one from each of the three frames. A count of 3
        // would mean that the exception had cost the good routine a step.
        Assert.Equal(4, log.Count);
        var e = Assert.Single(t.Exceptions);
        Assert.Contains("routine failed", e.Text);
        Assert.Contains(nameof(Faulty), e.StackTrace);
    }

    [Fact]
    public void Wait_until_is_checked_once_per_frame_from_the_next_frame()
    {
        using var t = new TestHost();
        var owner = new GameObject("o").AddComponent<Runner>();
        var checks = 0;
        var flag = false;
        var r = owner.StartRoutine(Wait(new WaitUntil(() => { checks++; return flag; })));
        // Unlike the body of a routine, the condition is not evaluated inside the start call.
        Assert.Equal(0, checks);
        t.Step(3);
        Assert.Equal(3, checks);
        flag = true;
        t.Step();
        Assert.True(r.IsDone);
    }
}
