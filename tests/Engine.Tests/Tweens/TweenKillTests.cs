/*
 * Checks the ways a tween can end early: killed with or without completion, stopped by its
 * target's destruction, or broken by an exception. It also covers what awaiting tasks and routines
 * see at the end of a tween. Most tests stop a tween part way, step further frames, and then check
 * that values and callback counts no longer move. Those later steps matter, since a tween that was
 * still alive would show itself only there.
 */
using System.Collections;
using System.Numerics;

namespace BlobMerge.Engine.Tests.Tweens;

public class TweenKillTests
{
    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        using var host = new TestHost();
        var box = new Box();
        var completions = 0;
        var tween = box.To(10f, 1f).OnComplete(() => completions++);
        host.Step(6);

        tween.Kill(complete: true);
        // The second kill finds a finished tween and must do nothing, so the completion count
        // stays at 1.
        tween.Kill(complete: true);
        host.Step(5);

        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Kill_with_complete_during_the_delay_still_reads_the_start_and_lands_on_the_end()
    {
        using var host = new TestHost();
        var go = new GameObject("icon");
        go.Transform.LocalPosition = new Vector3(4, 0, 0);
        var tween = go.Transform.TweenLocalMove(Vector3.Zero, 0.5f).SetDelay(1f);
        host.Step();

        Assert.True(tween.IsPlaying); // playing while it waits
        // One frame into a 1 s delay the start has not been read yet. Completing must read it
        // first, or `StartValue` would not hold the 4 set above.
        tween.Kill(complete: true);

        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal(new Vector3(4, 0, 0), tween.StartValue);
    }

    [Fact]
    public void Kill_without_complete_stops_where_it_is_without_completion()
    {
        using var host = new TestHost();
        var box = new Box();
        var completed = false;
        // An endless tween never completes on its own, so a completion seen here could come only
        // from the kill.
        var tween = box.To(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        host.Step(30);
        var stoppedAt = box.Value;

        tween.Kill();
        host.Step(30);

        Assert.Equal(stoppedAt, box.Value);
        Assert.False(completed);
        Assert.False(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// 30 of 60 frames bring the linear scale from 1 to 1.05; a completing kill jumps on to 1.1, a
    /// plain one leaves it there.
    /// </summary>
    [Theory]
    [InlineData(true, 1.1f)]
    [InlineData(false, 1.05f)]
    public void Killing_by_target_kills_only_that_targets_tweens(bool complete, float expectedScale)
    {
        using var host = new TestHost();
        var bubble = new GameObject("bubble").Transform;
        var other = new GameObject("other").Transform;
        bubble.TweenScale(1.1f, 1f).SetEase(Ease.Linear);
        var otherTween = other.TweenScale(2f, 1f);
        host.Step(30);

        // The result is the number of tweens killed: 1, though two are running.
        Assert.Equal(1, bubble.KillTweens(complete));
        host.Step(5);

        Assert.Equal(expectedScale, bubble.LocalScale.X, 4);
        Assert.False(Tween.IsTweening(bubble));
        Assert.True(otherTween.IsPlaying);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tween_at_the_destroy_call()
    {
        using var host = new TestHost();
        var label = new GameObject("label");
        var child = new GameObject("root");
        // The tween targets the child while the parent is what gets destroyed, so the stop has to
        // reach down the hierarchy.
        child.Transform.SetParent(label.Transform);
        var updates = 0;
        var completed = false;
        var tween = child.Transform.TweenScale(0f, 0.24f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completed = true);
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        host.Step(5);
        // Destroyed in a per-frame call: the tween stage of the same frame must not touch it.
        hook.OnFrame = () => EngineObject.Destroy(label);
        // Setting the hook destroys nothing yet; that happens in the next step's update. These
        // values therefore date from the end of frame 5, and the tween stage of frame 6 must leave
        // them unchanged.
        var scaleAtDestroy = child.Transform.LocalScale;
        var updatesAtDestroy = updates;

        host.Step(30);

        Assert.Equal(5, updatesAtDestroy);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(scaleAtDestroy, child.Transform.LocalScale);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Destroying_a_steps_target_stops_its_whole_sequence_and_the_callbacks_after_it()
    {
        using var host = new TestHost();
        var star = new GameObject("star");
        var callbackRan = false;
        var sequence = Tween.Sequence()
            .Append(star.Transform.TweenLocalMove(Vector3.One, 0.2f))
            .AppendCallback(() => callbackRan = true);
        host.Step(3);

        // Only 3 of the step's 12 frames have run, so the callback after it is still ahead.
        EngineObject.Destroy(star);
        host.Step(30);

        Assert.False(callbackRan);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Tween_keeps_running_while_its_target_is_inactive()
    {
        using var host = new TestHost();
        var label = new GameObject("label");
        var done = false;
        label.Transform.TweenScale(0f, 0.24f).OnComplete(() => done = true);
        label.SetActive(false);

        // 15 frames are 0.25 s, just enough for the 0.24 s tween.
        host.Step(15);

        Assert.True(done);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_every_other_tween_goes_on()
    {
        using var host = new TestHost();
        var box = new Box();
        var after = new Box();
        var delayedCallRan = false;
        // This tween throws in its update callback on each frame and again on completion, yet must
        // still reach its end value and count as complete.
        var failing = box.To(1f, 0.1f)
            .OnUpdate(() => throw new InvalidOperationException("update failed"))
            .OnComplete(() => throw new FormatException("complete failed"));
        Tween.DelayedCall(0.05f, () => throw new ArgumentException("call failed"));
        Tween.Sequence().AppendCallback(() => throw new KeyNotFoundException("step failed"));
        after.To(1f, 0.2f);
        Tween.DelayedCall(0.1f, () => delayedCallRan = true);

        host.Step(12);

        Assert.Equal(1f, box.Value);
        Assert.True(failing.IsComplete);
        Assert.Equal(1f, after.Value);
        Assert.True(delayedCallRan);
        // The text before the colon is the exception type, and `Distinct` folds the repeated
        // update failures into one. What remains is the order of first failure: the update and the
        // sequence callback in frame 1, the delayed call at 0.05 s, and the completion at 0.1 s.
        var types = host.Exceptions.Select(m => m.Text.Split(':')[0]).Distinct().ToList();
        Assert.Equal(["InvalidOperationException", "KeyNotFoundException", "ArgumentException", "FormatException"], types);
        // The trace has to name this class, so that a log entry leads back to the callback that
        // threw.
        Assert.All(host.Exceptions, m => Assert.Contains("TweenKillTests", m.StackTrace));
    }

    [Fact]
    public void A_failing_setter_is_logged_and_stops_only_its_own_tween()
    {
        using var host = new TestHost();
        var box = new Box();
        // Unlike a failing callback, a failing setter ends its tween. That is why 30 frames leave
        // a single logged exception instead of one per frame.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter failed"), 1f, 0.5f);
        box.To(1f, 0.5f);

        host.Step(30);

        Assert.False(broken.IsActive);
        Assert.Equal(1f, box.Value);
        Assert.Single(host.Exceptions);
    }

    [Fact]
    public async Task Awaiting_a_tween_finishes_on_completion_and_on_kill()
    {
        using var host = new TestHost();
        var completed = new Box().To(1f, 0.1f).AwaitCompletion();
        var killedTween = new Box().To(1f, 10f);
        var killed = killedTween.AwaitCompletion();

        // Half of the 6 frames that 0.1 s needs, so neither task may be done yet.
        host.Step(3);
        Assert.False(completed.IsCompleted);
        host.Step(3);
        Assert.True(completed.IsCompleted);
        Assert.False(killed.IsCompleted);

        killedTween.Kill();
        // The kill finishes the task during the call itself, with no step in between.
        Assert.True(killed.IsCompleted);
        // Awaiting both would rethrow a fault or cancellation, so this also shows that a killed
        // tween ends its task normally.
        await Task.WhenAll(completed, killed);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var host = new TestHost();
        var owner = new GameObject("owner").AddComponent<FrameHook>();
        var box = new Box();
        var resumedAt = -1;
        IEnumerator Wait()
        {
            yield return box.To(1f, 0.1f).WaitForCompletion();
            resumedAt = Time.FrameCount;
        }
        owner.StartRoutine(Wait());

        host.Step(10);

        // Completes in frame 6's tween stage; routines resume before tweens, so frame 7.
        Assert.Equal(7, resumedAt);
    }
}
