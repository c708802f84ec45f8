/*
 * Checks what a paused clock stops and what goes on. Each test creates a TestHost, starts
 * routines, tweens or bodies, and steps frames before, during and after Clock.Pause and
 * Clock.Resume. Pauses are held by named reasons, and time runs again when the last reason is
 * resumed. The time scale is a separate setting that can freeze time by itself.
 */
using System.Collections;
using System.Numerics;

namespace BlobMerge.Engine.Tests.Core;

public class PauseTests
{
    /// <summary>
    /// Inside this class the nested type hides the namespace's own Runner. Done lists names in the
    /// order their waits ended.
    /// </summary>
    sealed class Runner : Component
    {
        public readonly List<string> Done = new();
        public void Run(string name, IRoutineWait wait) => StartRoutine(Body(name, wait));

        IEnumerator Body(string name, IRoutineWait wait)
        {
            yield return wait;
            Done.Add(name);
        }
    }

    [Fact]
    public void A_pause_holds_scaled_waits_tweens_and_physics_while_unscaled_ones_go_on()
    {
        using var t = new TestHost();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        runner.Run("scaled", new WaitForSeconds(0.5f));
        runner.Run("unscaled", new WaitForSecondsRealtime(0.5f));
        var scaled = new GameObject("Scaled");
        scaled.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f);
        var unscaled = new GameObject("Unscaled");
        // SetUpdate(true) puts this tween on unscaled time, so it can finish during the pause.
        unscaled.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetUpdate(true);
        var body = Physics.PhysicsFixture.Bubble(new Vector2(0, 5));
        // A few frames first, so the body and the scaled tween are under way when the pause
        // begins. The frame counts depend on each other: 3 frames must stay below the half-second
        // wait, 3 + 40 must exceed it, and the 120 paused frames must outlast the one-second
        // tween.
        t.Step(3);
        var fallenAtPause = body.Transform.Position;
        var tweenedAtPause = scaled.Transform.Position;

        Assert.True(t.Host.Clock.Pause("menu"));
        t.Step(120);

        Assert.Equal(new[] { "unscaled" }, runner.Done);
        Assert.Equal(new Vector3(10, 0, 0), unscaled.Transform.Position);
        // Exact equality: even a tiny advance per paused frame would show after 120 frames.
        Assert.Equal(tweenedAtPause, scaled.Transform.Position);
        Assert.Equal(fallenAtPause, body.Transform.Position);
        Assert.Equal(0f, t.Host.Clock.DeltaTime);

        t.Host.Clock.Resume("menu");
        t.Step(40);
        Assert.Equal(new[] { "unscaled", "scaled" }, runner.Done);
        Assert.NotEqual(fallenAtPause, body.Transform.Position);
        Assert.NotEqual(tweenedAtPause, scaled.Transform.Position);
    }

    /// <summary>
    /// Counts how often its routine resumes. The increment comes before the yield, so starting the
    /// routine already counts one.
    /// </summary>
    sealed class Stepper : Component
    {
        public int Steps;
        public void Run() => StartRoutine(Body());

        IEnumerator Body()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Frame_routines_of_a_tree_that_pauses_with_the_clock_hold_and_others_go_on()
    {
        using var t = new TestHost();
        // The flag is set on the board alone; the bubble's routine holds because its object sits
        // below the board.
        var board = new GameObject("Board") { PausesWithClock = true };
        var held = new GameObject("Bubble");
        held.Transform.SetParent(board.Transform);
        var heldStepper = held.AddComponent<Stepper>();
        var freeStepper = new GameObject("Dialog").AddComponent<Stepper>();
        heldStepper.Run();
        freeStepper.Run();
        t.Step(3);
        t.Host.Clock.Pause("menu");
        t.Step(10);
        // One step from the start and three from the frames before the pause make 4; the free one
        // adds ten paused frames, 1 + 3 + 10 = 14.
        Assert.Equal(4, heldStepper.Steps);
        Assert.Equal(14, freeStepper.Steps);
        t.Host.Clock.Resume("menu");
        t.Step();
        Assert.Equal(5, heldStepper.Steps);
    }

    [Fact]
    public void Pause_reasons_are_kept_apart_from_each_other_and_from_the_time_scale()
    {
        using var t = new TestHost();
        var clock = t.Host.Clock;
        clock.Pause("menu");
        // A reason that is already held returns false and is not counted twice, so the single
        // Resume("menu") below is enough to release it.
        Assert.False(clock.Pause("menu"));
        clock.Pause("window away");
        clock.Resume("menu");
        Assert.True(clock.IsPaused);
        t.Step();
        Assert.Equal(0f, clock.DeltaTime);

        // A dialog that freezes time saves the scale it found and puts it back: the pause must not be in it.
        var saved = clock.TimeScale;
        clock.TimeScale = 0f;
        clock.Resume("window away");
        t.Step();
        // No pause is left here, yet time stands still because the scale is 0.
        Assert.Equal(0f, clock.DeltaTime);
        clock.TimeScale = saved;
        t.Step();
        // The scale was read while paused and is still 1. Had the pause been stored as a scale of
        // 0, restoring it would have frozen the clock for good.
        Assert.Equal(1f, saved);
        Assert.Equal(TestHost.FrameTime, clock.DeltaTime, 6);
        Assert.False(clock.Resume("window away"));
    }
}
