/*
 * Checks a single bubble through its own methods, with no level around it: the size curve,
 * recycling, the merge move and the movement check. Bubbles come from the prefab through NewBall,
 * or from bare components through BallWith when a test needs its own size settings. Both ask for
 * the host's 2D physics module first and call Initialize before Prepare, because Prepare restores
 * what Initialize recorded. The merge tests run CoMergeTo as a routine on a separate Runner object
 * and step the host frame by frame, 60 frames to the second.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Board;

public class BallTests
{
    static Ball NewBall(TestHost t)
    {
        Physics2DModule.Of(t.Host);
        var ball = BallTemplate.Prefab.Instantiate();
        ball.Initialize();
        ball.Prepare();
        return ball;
    }

    /// <summary>
    /// The factor climbs from 1 at value 0 to 2 at value 9 and is held at both ends, so -3 gives 1
    /// and 40 gives 2. The steps are uneven: 0.037 from 0 to 1, but 0.164 from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(-3, 1.0f)]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.0373f)]
    [InlineData(2, 1.2016f)]
    [InlineData(3, 1.3283f)]
    [InlineData(4, 1.4393f)]
    [InlineData(5, 1.5451f)]
    [InlineData(6, 1.6517f)]
    [InlineData(7, 1.7632f)]
    [InlineData(8, 1.8829f)]
    [InlineData(9, 2.0f)]
    [InlineData(40, 2.0f)]
    public void The_size_curve_rises_over_ten_values(int value, float factor)
    {
        using var t = new TestHost();
        Assert.Equal(factor, NewBall(t).CalcMergeScale(value), 3);
    }

    /// <summary>A bare bubble with the size settings a designer could give it.</summary>
    static Ball BallWith(TestHost t, int scaleSteps, float maxScale)
    {
        Physics2DModule.Of(t.Host);
        var go = new GameObject("Ball");
        // The collider and rigidbody are added while the initializer is evaluated, so they are on
        // the object before the bubble joins it and its references are already set.
        var ball = go.AddComponent(new Ball
        {
            _collider = go.AddComponent<CircleCollider2D>(),
            _rigidbody = go.AddComponent<Rigidbody2D>(),
            _scaleStepCount = scaleSteps,
            _maxScale = maxScale,
        });
        ball.Initialize();
        ball.Prepare();
        return ball;
    }

    /// <summary>
    /// A NaN from a division by zero would fail these equalities, so they pin down the fallback for
    /// zero steps and for a zero maximum.
    /// </summary>
    [Fact]
    public void Degenerate_size_settings_give_factor_one_instead_of_na_n()
    {
        using var t = new TestHost();
        Assert.Equal(1f, BallWith(t, scaleSteps: 0, maxScale: 2).CalcMergeScale(-1));
        var flat = BallWith(t, scaleSteps: 10, maxScale: 0);
        Assert.Equal(1f, flat.CalcMergeScale(5));
        Assert.Equal(0f, flat.GetNormalizedScale());
    }

    [Fact]
    public void Initialize_records_once_and_prepare_restores_a_recycled_bubble()
    {
        using var t = new TestHost();
        var ball = NewBall(t);
        // Scale 3 and radius 0.1 are planted as wrong values: had the second Initialize recorded
        // them, Prepare would bring back 0.1 and the radius check would fail.
        ball.Transform.LocalScale = new Vector3(3);
        ball._collider.Radius = 0.1f;
        ball.Initialize(); // a second call keeps the first recorded scale and radius
        ball.SetEnablePhysics(false);
        ball.Dispose();
        Assert.False(ball.GameObject.ActiveSelf);

        // Set before Prepare, which then shows this value and sizes the bubble for it, about
        // 1.4393 times for value 4.
        ball.SetInitialMergeValue(4);
        ball.Prepare();
        Assert.True(ball.valid);
        Assert.Equal(4, ball.mergeValue);
        Assert.Equal(4, ball.displayValue);
        Assert.Equal(BallTemplate.Radius, ball._collider.Radius);
        Assert.Equal(ball.CalcMergeScale(4), ball.Transform.LocalScale.X, 4);
        Assert.Equal(RigidbodyType2D.Dynamic, ball._rigidbody.BodyType);
        Assert.True(ball._collider.Enabled);
    }

    [Fact]
    public void A_merge_move_counts_grows_calls_back_at_half_way_and_disposes_after_its_duration()
    {
        using var t = new TestHost();
        var target = NewBall(t);
        var mover = NewBall(t);
        // Prepare leaves the bodies dynamic; with physics off, gravity cannot disturb the
        // positions compared at the end.
        target.SetEnablePhysics(false);
        mover.SetEnablePhysics(false);
        target.SetPosition(new Vector3(0, 5, 0));
        mover.SetPosition(new Vector3(3, 5, 0));
        var startScale = target.Transform.LocalScale;
        var callbackFrames = new List<int>();
        var completed = 0;
        var counts = new List<int>();
        var runner = new GameObject("runner").AddComponent<Runner>();
        runner.StartRoutine(mover.CoMergeTo(target, 6, new Vector4(0.3f, 0, 0, 0), new Vector3(0.5f), null, 1f,
            () => callbackFrames.Add(t.Host.Clock.FrameCount), 0.5f, () => completed++));
        // 70 frames outlast the one-second move by ten, so completion and disposal fall inside the
        // loop. Each count is read before its step, which makes counts[31] the value after 31
        // steps.
        for (var f = 0; f < 70; f++)
        {
            counts.Add(target.displayValue);
            t.Step();
        }
        // Counted up by 6 over the first half second, monotonically.
        Assert.Equal(6, target.displayValue - 1);
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(7, counts[31]);
        Assert.Equal(new[] { 30 }, callbackFrames);
        Assert.Equal(1, completed);
        Assert.False(mover.valid);
        // Exactly the planned growth and colour, however the frames fell.
        Assert.True(Vector3.Distance(startScale + new Vector3(0.5f), target.Transform.LocalScale) < 1e-5f);
        Assert.Equal(0.3f, target.color.X, 5);
        Assert.Equal(target.GetPosition(), mover.GetPosition());
    }

    [Fact]
    public void Without_a_normalised_callback_time_nothing_counts_and_the_callback_never_fires()
    {
        using var t = new TestHost();
        var target = NewBall(t);
        var mover = NewBall(t);
        var fired = false;
        var runner = new GameObject("runner").AddComponent<Runner>();
        // The move still ends after 0.5 seconds, 30 of the 40 frames stepped, and disposes the
        // mover even with no completion action. The count of 4 and the growth of 1 are not
        // applied.
        runner.StartRoutine(mover.CoMergeTo(target, 4, Vector4.Zero, Vector3.One, null, 0.5f, () => fired = true, 0f, null));
        var scale = target.Transform.LocalScale;
        t.Step(40);
        Assert.False(fired);
        Assert.Equal(1, target.displayValue);
        Assert.Equal(scale, target.Transform.LocalScale);
        Assert.False(mover.valid);
    }

    [Fact]
    public void A_resting_bubble_reads_as_still_and_a_kinematic_one_never_moves()
    {
        using var t = new TestHost();
        var ball = NewBall(t);
        var floor = new GameObject("floor");
        // A box one unit high centred at -0.5 has its top at y = 0, so the bubble starts two units
        // above it.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        ball.SetPosition(new Vector3(0, 2, 0));
        t.Step(10);
        Assert.True(ball.GetIsMoving());
        t.Step(300);
        Assert.False(ball.GetIsMoving());
        ball.SetEnablePhysics(false);
        ball.AddImpulse(new Vector3(0, 3, 0));
        Assert.False(ball.GetIsMoving());
    }

    /// <summary>
    /// Owns the merge routine apart from both bubbles, since Dispose deactivates a bubble's own
    /// object.
    /// </summary>
    sealed class Runner : Component;
}
