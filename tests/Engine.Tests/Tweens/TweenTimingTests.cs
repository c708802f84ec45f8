/*
 * Checks when tweens read their start, when they first advance, and how time scale, loops and
 * single-axis helpers affect them. Values are compared after counted frames of 1/60 s, mostly with
 * linear easing so that progress equals elapsed time over duration. Within a frame, component
 * updates come before the tween stage, and the test of creation order relies on that.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void Start_value_is_read_when_the_delay_ends_not_at_creation()
    {
        using var host = new TestHost();
        var box = new Box();
        box.To(10f, 1f).SetDelay(0.5f);

        host.Step(15);
        box.Value = 5f; // changed during the delay
        // 29 frames in total, one short of the 0.5 s delay, so the tween has not yet written
        // anything.
        host.Step(14);
        Assert.Equal(5f, box.Value); // untouched while waiting

        // Frame 60 is 1 s: 0.5 s of delay and half of the 1 s tween. From the changed start of 5
        // to 10, half way is 7.5; a start read at creation would give 5.
        host.Step(31); // 1 s in: half way through the tween
        Assert.Equal(7.5f, box.Value, 2);
    }

    [Fact]
    public void Tween_created_before_the_tween_stage_advances_in_that_frame_one_created_during_it_in_the_next()
    {
        using var host = new TestHost();
        var early = new Box();
        var late = new Box();
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        // The hook clears itself first, so only the first frame creates a tween.
        hook.OnFrame = () =>
        {
            hook.OnFrame = null;
            early.To(1f, 1f);
        };
        // Completes in the first tween stage and creates the late tween from inside that stage.
        Tween.DelayedCall(0f, () => late.To(1f, 1f));

        // The early tween is created in the update and gains one frame in the tween stage that
        // follows. The late one is created inside that stage and has to wait for the next.
        host.Step();
        Assert.Equal(TestHost.FrameTime, early.Value, 5);
        Assert.Equal(0f, late.Value);

        host.Step();
        Assert.Equal(2 * TestHost.FrameTime, early.Value, 5);
        Assert.Equal(TestHost.FrameTime, late.Value, 5);
    }

    [Fact]
    public void Unscaled_tweens_and_delayed_calls_run_at_time_scale_zero_while_scaled_ones_stop()
    {
        using var host = new TestHost();
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 0.5f);
        unscaled.To(1f, 0.5f).SetUpdate(true);
        var scaledCalls = 0;
        var unscaledCalls = 0;
        Tween.DelayedCall(0.25f, () => scaledCalls++);
        Tween.DelayedCall(0.25f, () => unscaledCalls++, ignoreTimeScale: true);
        // Set after the tweens exist, so the scale must be applied as they advance, not fixed when
        // they are created.
        Time.TimeScale = 0;

        host.Step(60);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0, scaledCalls);
        Assert.Equal(1f, unscaled.Value);
        Assert.Equal(1, unscaledCalls);

        Time.TimeScale = 1;
        // 30 frames make up 0.5 s; the extra one absorbs rounding. The scaled tween needs its
        // whole duration here because it gained nothing while time stood still.
        host.Step(31);
        Assert.Equal(1f, scaled.Value);
        Assert.Equal(1, scaledCalls);
    }

    [Fact]
    public void Yoyo_loops_go_out_and_come_back_to_the_start()
    {
        using var host = new TestHost();
        var go = new GameObject("bubble");
        // Each direction counts as one loop, so 2 loops are one trip out and back, 1 s in all.
        var tween = go.Transform.TweenScale(1.1f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);

        host.Step(30);
        Assert.Equal(1.1f, go.Transform.LocalScale.X, 4);
        host.Step(15);
        Assert.Equal(1.05f, go.Transform.LocalScale.X, 3);
        host.Step(15);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_between_start_and_end()
    {
        using var host = new TestHost();
        var box = new Box();
        var tween = box.To(1f, 0.25f).SetLoops(-1, LoopType.Yoyo);

        // An odd number of half-swings ends at 1; the eighth one, below, returns to 0.
        host.Step(15 * 7); // seven half-swings: ends at the far side
        Assert.Equal(1f, box.Value, 4);
        host.Step(15);
        Assert.Equal(0f, box.Value, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_value_each_loop()
    {
        using var host = new TestHost();
        var box = new Box();
        box.To(1f, 0.5f).SetLoops(3);
        var values = new List<float>();

        for (var i = 0; i < 90; i++)
        {
            host.Step();
            values.Add(box.Value);
        }

        // Index 29 is the state after 30 frames, the end of the first loop, which must show the
        // full end value. Index 30 is one frame into the second loop: 1/60 s of 0.5 s is 1/30.
        Assert.Equal(1f, values[29], 4);
        Assert.Equal(1f / 30, values[30], 3); // second loop starts again from 0
        Assert.Equal(1f, values[^1], 4);
    }

    [Fact]
    public void Transform_and_rect_helpers_move_only_their_own_axis()
    {
        using var host = new TestHost();
        var parent = GameObject.CreateUi("panel");
        var rect = GameObject.CreateUi("header", parent.Transform).RectTransform;
        rect.AnchoredPosition = new Vector2(3, 40);
        var go = new GameObject("icon");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);

        rect.TweenAnchorPosY(0f, 0.35f).SetEase(Ease.InBack);
        go.Transform.TweenLocalMoveX(5f, 0.2f);
        go.Transform.TweenScaleY(2f, 0.2f);
        go.Transform.TweenRotateZ(90f, 0.2f);
        // 30 frames are 0.5 s, past the longest tween of 0.35 s, so each has landed on its end
        // value.
        host.Step(30);

        Assert.Equal(new Vector2(3, 0), rect.AnchoredPosition);
        Assert.Equal(new Vector3(5, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 1), go.Transform.LocalScale);
        // A quarter turn about Z carries the X axis onto Y. Checking a turned vector avoids
        // comparing quaternions, where two opposite signs mean the same rotation.
        var turned = Vector3.Transform(Vector3.UnitX, go.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(1f, turned.Y, 4);
    }

    [Fact]
    public void Colour_tween_moves_all_four_channels()
    {
        using var host = new TestHost();
        var colour = Vector4.One;
        Tween.To(() => colour, c => colour = c, new Vector4(1, 0, 0, 0.5f), 0.5f).SetEase(Ease.Linear);

        // Half way, green has gone from 1 to 0.5 and alpha, which ends at 0.5, is at 0.75.
        host.Step(15);
        Assert.Equal(0.5f, colour.Y, 3);
        Assert.Equal(0.75f, colour.W, 3);
        host.Step(15);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), colour);
    }
}
