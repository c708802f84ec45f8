/*
 * Drives merges through real taps and samples the bubbles frame by frame. The boards are built so
 * that a merge's sum stays under the level's target unless a win is wanted, which keeps the level
 * running while it is measured. A tap takes effect when frames are stepped, so each test steps
 * before it looks at the result. Timings are checked as frame counts at 60 frames a second, and
 * sizes and numbers as sequences that may not fall.
 */
using System.Numerics;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class MergeTests
{
    [Fact]
    public void A_tap_merges_the_whole_group_with_staggered_moves_a_counting_label_and_a_delayed_last_sound()
    {
        // Four bubbles of value 1 merge to their sum, 4, which is short of the target 9, so no win
        // cuts the sequence off.
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(4, 1)));
        g.WaitUntilPlayable();
        var balls = g.ValidBalls.ToList();
        var tapped = balls[0];
        var others = balls.Skip(1).ToList();
        g.Tap(tapped);

        var moveStart = new Dictionary<Ball, int>();
        var shown = new List<int>();
        int? finalFrame = null, lastSoundFrame = null;
        var start = g.Host.Clock.FrameCount;
        for (var f = 0; f < 120; f++)
        {
            g.Step();
            // A bubble's body turns kinematic when it sets off towards the tapped one, so the
            // first frame seen in that state is its start.
            foreach (var o in others)
                if (!moveStart.ContainsKey(o) && o._rigidbody.BodyType == RigidbodyType2D.Kinematic) moveStart[o] = g.Host.Clock.FrameCount;
            // Stores a number only when it differs from the last one, which leaves the counting
            // steps 1, 2, 3, 4 without repeats.
            if (shown.Count == 0 || shown[^1] != tapped.displayValue) shown.Add(tapped.displayValue);
            if (finalFrame is null && tapped.mergeValue == 4) finalFrame = g.Host.Clock.FrameCount;
            if (lastSoundFrame is null && g.SoundingClips.Contains("last_merged")) lastSoundFrame = g.Host.Clock.FrameCount;
        }

        Assert.Equal(4, tapped.mergeValue);
        Assert.True(tapped.valid);
        Assert.All(others, o => Assert.False(o.valid));
        // 0.05 s apart at 60 frames a second: three frames between consecutive moves.
        var starts = others.Select(o => moveStart[o]).ToList();
        Assert.Equal(new[] { 3, 3 }, starts.Zip(starts.Skip(1), (a, b) => b - a));
        Assert.Equal(1, starts[0] - start);
        Assert.Equal(new[] { 1, 2, 3, 4 }, shown);
        // 0.25 s at 60 frames a second is 15 frames, counted from the frame the final value was
        // set.
        Assert.Equal(finalFrame!.Value + 15, lastSoundFrame); // 0.25 s of real time later
    }

    [Fact]
    public void The_receivers_number_and_size_only_grow_and_are_final_when_the_last_bubble_is_half_way()
    {
        // Values large enough that each arrival counts up through many steps while the next ones count too.
        using var g = new GameFixture(board: Boards.Designed(9999, Boards.Row(5, 16, spacing: 1.5f)));
        g.WaitUntilPlayable();
        var tapped = g.ValidBalls.First();
        var others = g.ValidBalls.Skip(1).ToList();
        g.Tap(tapped);

        var frames = new List<(int Shown, float Scale, bool AllHalfWay)>();
        var lastMoveStart = -1;
        // The tapped bubble is not merging until the tap has been handled, so the empty-list test
        // forces the first step. The 90 frames bound the loop if the merge does not end.
        for (var f = 0; f < 90 && (frames.Count == 0 || tapped.merging); f++)
        {
            g.Step();
            if (lastMoveStart < 0 && others[^1]._rigidbody.BodyType == RigidbodyType2D.Kinematic) lastMoveStart = f;
            // Half-way is 0.5 s of a 1 s move: 30 frames after the last bubble set off.
            frames.Add((tapped.displayValue, tapped.Transform.LocalScale.X, lastMoveStart >= 0 && f - lastMoveStart >= 30));
        }

        // Five bubbles of 16 add up to 80.
        Assert.Equal(80, tapped.mergeValue);
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.True(frames[i].Shown >= frames[i - 1].Shown, $"the number fell from {frames[i - 1].Shown} to {frames[i].Shown} at frame {i}: {string.Join(" ", frames.Select(x => x.Shown))}");
            Assert.True(frames[i].Scale >= frames[i - 1].Scale - 1e-5f, $"the bubble shrank from {frames[i - 1].Scale} to {frames[i].Scale} at frame {i}");
        }
        var halfWay = frames.FindIndex(x => x.AllHalfWay);
        Assert.True(halfWay > 0, "the last bubble never got half-way");
        Assert.Equal(80, frames[halfWay].Shown);
        Assert.Equal(frames[^1].Scale, frames[halfWay].Scale, 4);
        // Two frames before half-way the number must still be below 80, so a label that jumped to
        // the sum early would fail.
        Assert.True(frames[halfWay - 2].Shown < 80, "the number did not count up to the end");
    }

    [Fact]
    public void Taps_beside_every_bubble_and_taps_during_a_merge_do_nothing()
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1).Concat([Boards.Bubble(3, 0.52f, 1), Boards.Bubble(4.1f, 0.52f, 1)]).ToArray()));
        g.WaitUntilPlayable();
        g.TapScreen(g.ScreenOf(new Vector3(0, 10, 0)));
        g.Step(2);
        Assert.False(g.Level.merging);
        Assert.All(g.ValidBalls, b => Assert.Equal(1, b.mergeValue));

        var pair = g.ValidBalls.Take(2).ToList();
        var farPair = g.ValidBalls.Skip(2).ToList();
        g.Tap(pair[0]);
        // The step lets the first merge begin; without it the second tap would not arrive during a
        // merge.
        g.Step();
        Assert.True(g.Level.merging);
        g.Tap(farPair[0]); // ignored while the first merge runs, and not replayed afterwards
        g.StepUntil(() => !g.Level.merging, what: "the merge to end");
        // The extra second gives a tap that had been kept back time to show itself as a merge of
        // the far pair.
        g.Seconds(1);
        Assert.Equal(2, pair[0].mergeValue);
        Assert.All(farPair, b => Assert.Equal(1, b.mergeValue));
        Assert.All(farPair, b => Assert.True(b.valid));
    }

    [Fact]
    public void A_bubble_with_nothing_to_connect_with_is_bounced_with_the_tap_sound()
    {
        // The far pair keeps the level from failing at rest.
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Bubble(3, 0.6f, 2), Boards.Bubble(-4, 0.52f, 1), Boards.Bubble(-2.92f, 0.52f, 1)));
        g.WaitUntilPlayable();
        var lonely = g.ValidBalls.First();
        g.Tap(lonely);
        // One step and no more before the sound check, which looks at the clips heard in the
        // current frame. The height is taken at the same moment, as the base for the bounce.
        g.Step();
        Assert.Contains("tapped", g.SoundingClips);
        var y = lonely.GetPosition().Y;
        g.Seconds(0.3f);
        Assert.True(lonely.GetPosition().Y > y + 0.05f, "the bubble was not bounced up");
        Assert.False(g.Level.merging);
    }

    /// <summary>
    /// In the second case progress stands at 1 and level 0 is replayed, so the board is the same
    /// and the hint's absence comes from the progress alone.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_first_level_points_at_a_bubble_until_the_first_tap(int savedLevelIndex, bool hinted)
    {
        using var g = new GameFixture(board: Boards.Designed(2, Boards.Row(2, 1)), prepare: d => d.specifiedClearedLevelIndex = savedLevelIndex == 0 ? null : 0,
            levelIndex: savedLevelIndex);
        g.WaitUntilPlayable();
        g.Step(2);
        var hint = g.Manager.vc.uiViews.firstTapHint!;
        Assert.Equal(hinted, hint.shown);
        if (!hinted) return;
        var first = g.ValidBalls.First();
        var screen = g.ScreenOf(first.GetPosition());
        Assert.True(Vector2.Distance(screen, new Vector2(hint.Transform.Position.X, hint.Transform.Position.Y)) < 2, "the hint is not on the first bubble");

        g.Tap(first);
        g.Step(2);
        Assert.False(hint.shown);
    }

    [Fact]
    public void Refill_bubbles_grow_in_where_they_appear_instead_of_popping_into_being()
    {
        // The goal of 999 is out of reach, so the level goes on after the merge and refills the
        // board.
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 9, ballAmount: 12, goals: [(0, 999)]));
        g.WaitUntilPlayable();
        var before = g.ValidBalls.ToHashSet();
        // Taps bubbles in turn until one starts a merge; a bubble with no partner is merely
        // bounced. The loop runs over a snapshot, as the game's own list can change while frames
        // are stepped.
        Assert.True(before.Any(b => { g.Tap(b); g.Step(); return g.Level.merging; }), "no bubble of the board could merge");
        g.StepUntil(() => !g.Level.merging, what: "the merge to end");

        var added = g.ValidBalls.Where(b => !before.Contains(b)).ToList();
        Assert.NotEmpty(added);
        var full = added.ToDictionary(b => b, b => b.GetScaleDependentOnMergeValue().X);
        // Sizes are kept as fractions of the full size for the bubble's value, so bubbles of
        // different values share the same limits. The first sample is taken before another frame
        // passes.
        var sizes = added.ToDictionary(b => b, b => new List<float> { b.GetScale().X / full[b] });
        for (var f = 0; f < 30; f++)
        {
            g.Step();
            foreach (var b in added) sizes[b].Add(b.GetScale().X / full[b]);
        }
        foreach (var (ball, s) in sizes)
        {
            Assert.True(s[0] < 0.5f, $"a refill bubble appeared at {s[0]:0.00} of its size");
            Assert.True(s.Zip(s.Skip(1)).All(p => p.Second >= p.First - 1e-4f), $"a refill bubble shrank while growing in: {string.Join(" ", s)}");
            Assert.Equal(1f, s[^1], 3);
        }
    }
}
