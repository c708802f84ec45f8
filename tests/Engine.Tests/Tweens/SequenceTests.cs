/*
 * Checks how sequences place their steps in time and how they loop, nest, get killed and refuse
 * changes. Each test builds a sequence on a fresh host, steps a counted number of frames, and
 * compares values with the timeline at that moment. At 60 frames per second, 6 frames are 0.1 s,
 * which is how the step counts below map to durations. A sequence must be fully built before the
 * first step, because playback closes it to additions.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Each_step_starts_from_the_value_the_step_before_left()
    {
        using var host = new TestHost();
        var gauge = new GameObject("gauge").Transform;
        // Both tweens are created while the scale is still 1. The second must read its start only
        // when its turn comes, or it would run from 1 to 1 instead of down from 1.1.
        var sequence = Tween.Sequence()
            .Append(gauge.TweenScale(1.1f, 0.1f))
            .Append(gauge.TweenScale(1f, 0.1f));

        host.Step(6);
        Assert.Equal(1.1f, gauge.LocalScale.X, 4);
        host.Step(3);
        Assert.InRange(gauge.LocalScale.X, 1.0f, 1.1f);
        host.Step(3);
        Assert.Equal(Vector3.One, gauge.LocalScale);
        Assert.True(sequence.IsComplete);
        Assert.Equal(0.2f, sequence.Duration, 5);
    }

    [Fact]
    public void Joined_tween_starts_together_with_the_last_appended_one()
    {
        using var host = new TestHost();
        var icon = new GameObject("icon").Transform;
        var move = new Box();
        var scale = new Box();
        var deactivatedAt = -1;
        // The move fills 0 to 0.3 s; the appended and joined tweens then share 0.3 to 0.8 s, and
        // the callback follows at 0.8 s.
        var sequence = Tween.Sequence()
            .Append(icon.TweenLocalMove(new Vector3(10, 0, 0), 0.3f).SetEase(Ease.OutCubic))
            .Append(move.To(1f, 0.5f).SetEase(Ease.InQuad))
            .Join(scale.To(1f, 0.5f).SetEase(Ease.InQuad))
            .AppendCallback(() => deactivatedAt = Time.FrameCount);

        // 18 frames end the move exactly, so the joined tween is at its own time zero.
        host.Step(18);
        Assert.Equal(0f, scale.Value);
        host.Step(15);
        Assert.Equal(move.Value, scale.Value);
        Assert.Equal(0.25f, scale.Value, 3); // half way through, eased in

        host.Step(20);
        // 0.8 s times 60 frames is frame 48, although stepping went on to frame 53.
        Assert.Equal(48, deactivatedAt);
        Assert.Equal(0.8f, sequence.Duration, 5);
    }

    [Fact]
    public void Inserted_tweens_start_at_their_time_and_an_appended_callback_waits_for_the_longest()
    {
        using var host = new TestHost();
        var building = new Box();
        var reward = new Box();
        var calledAt = -1.0;
        // The appended steps end at 0.3 s, but the inserted one runs from 0.1 to 0.5 s. The
        // callback goes to the end of the whole sequence, 0.5 s, not after the last appended step.
        var sequence = Tween.Sequence()
            .Append(building.To(1.2f, 0.1f))
            .Append(building.To(1f, 0.2f))
            .Insert(0.1f, reward.To(1f, 0.4f))
            .AppendCallback(() => calledAt = Time.TimeAsDouble);

        host.Step(6);
        Assert.Equal(0f, reward.Value, 4);
        // At 0.2 s the reward is 0.1 s into its 0.4 s, hence 0.25.
        host.Step(6);
        Assert.Equal(0.25f, reward.Value, 3);

        host.Step(30);
        Assert.Equal(0.5f, sequence.Duration, 5);
        Assert.Equal(0.5, calledAt, 2);
    }

    [Fact]
    public void Nested_sequence_waits_for_its_own_start_delay()
    {
        using var host = new TestHost();
        var rewards = new[] { new Box(), new Box(), new Box() };
        var sequence = Tween.Sequence().AppendInterval(0.1f);
        // All three are inserted at 0.1 s and differ only by their own delay, so they start at
        // 0.1, 0.2 and 0.3 s and each plays for 0.3 s.
        for (var j = 0; j < rewards.Length; j++)
        {
            var sub = Tween.Sequence()
                .Append(rewards[j].To(0.1f * (j + 1), 0.1f))
                .Append(rewards[j].To(1f, 0.2f))
                .SetDelay(j * 0.1f);
            sequence.Insert(0.1f, sub);
        }

        host.Step(12); // 0.2 s: the first sub-sequence finished its first step, the second is starting
        Assert.Equal(0.1f, rewards[0].Value, 3);
        Assert.Equal(0f, rewards[1].Value, 3);
        Assert.Equal(0f, rewards[2].Value);

        host.Step(6); // 0.3 s
        Assert.Equal(0.2f, rewards[1].Value, 3);
        Assert.Equal(0f, rewards[2].Value, 3);

        host.Step(18); // 0.6 s: the last one ends at 0.1 + 0.2 + 0.3
        Assert.Equal(0.6f, sequence.Duration, 5);
        Assert.All(rewards, r => Assert.Equal(1f, r.Value));
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_long_frame_still_plays_steps_and_callbacks_in_order()
    {
        using var host = new TestHost();
        var box = new Box();
        var seen = new List<float>();
        Tween.Sequence()
            .Append(box.To(2f, 0.1f))
            .AppendCallback(() => seen.Add(box.Value))
            .Append(box.To(5f, 0.1f))
            .AppendCallback(() => seen.Add(box.Value));

        // One 0.3 s frame spans both 0.1 s steps. Each callback must still see the value of the
        // step before it, 2 and then 5, rather than the final 5 twice.
        host.Step(1, dt: 0.3f);

        Assert.Equal([2f, 5f], seen);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start_and_keeps_looping()
    {
        using var host = new TestHost();
        var hint = new GameObject("hint").Transform;
        var sequence = Tween.Sequence()
            .Append(hint.TweenScale(1.2f, 0.2f).SetEase(Ease.Linear))
            .Append(hint.TweenScale(1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);

        host.Step(18); // 0.3 s forward: half way down from 1.2
        Assert.Equal(1.1f, hint.LocalScale.X, 3);
        host.Step(12); // 0.5 s: 0.1 s into the backward pass, back up at 1.1
        Assert.Equal(1.1f, hint.LocalScale.X, 3);
        host.Step(6); // 0.6 s: at the peak again
        Assert.Equal(1.2f, hint.LocalScale.X, 3);
        host.Step(12); // 0.8 s: the backward pass ends on the start
        Assert.Equal(1f, hint.LocalScale.X, 3);
        host.Step(6); // 0.9 s: forward again
        Assert.Equal(1.1f, hint.LocalScale.X, 3);

        // A plain kill leaves the scale where it was, so the value checked after further frames is
        // still 1.1.
        sequence.Kill();
        host.Step(6);
        Assert.Equal(1.1f, hint.LocalScale.X, 3);
    }

    [Fact]
    public void Restarting_sequence_runs_its_callbacks_once_per_loop()
    {
        using var host = new TestHost();
        var calls = 0;
        var sequence = Tween.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => calls++)
            .SetLoops(3);

        // Three loops of 0.1 s end at frame 18; the two extra frames show that no fourth call
        // follows.
        host.Step(20);

        Assert.Equal(3, calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_runs_the_steps_and_callbacks_not_yet_reached()
    {
        using var host = new TestHost();
        var a = new Box();
        var b = new Box();
        var callbacks = 0;
        var completions = 0;
        var sequence = Tween.Sequence()
            .Append(a.To(1f, 0.2f))
            .Append(b.To(3f, 0.2f))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => completions++);
        // At 0.05 s the first tween is a quarter done and the second has not started, so the kill
        // has both a partial and an untouched step to finish.
        host.Step(3);

        sequence.Kill(complete: true);
        // Frames after the kill would reveal a callback or completion that runs a second time.
        host.Step(30);

        Assert.Equal((1f, 3f), (a.Value, b.Value));
        Assert.Equal((1, 1), (callbacks, completions));
    }

    [Fact]
    public void A_sequence_cannot_take_a_tween_that_is_already_placed_or_change_once_playing()
    {
        using var host = new TestHost();
        var box = new Box();
        var tween = box.To(1f, 0.1f);
        var first = Tween.Sequence().Append(tween);

        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(tween));
        Assert.Throws<ArgumentException>(() => first.Append(first));
        // An endless tween has no end time, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => first.Append(box.To(1f, 0.1f).SetLoops(-1)));

        // The first step starts playback; from then on even a valid, unplaced tween is refused,
        // with a different exception type.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => first.Append(box.To(2f, 0.1f)));
    }
}
