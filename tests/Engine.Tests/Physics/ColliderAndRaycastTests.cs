/*
 * Checks how colliders enter and leave the physics world and what raycasts and point queries
 * report about them. The shapes come mainly from the builders in PhysicsFixture, and a test either
 * steps the host to let bodies move or queries straight after a change to show that no step is
 * needed. A ray with zero direction serves as a point query. Where positions must hold still
 * during a step, gravity is set to zero first.
 */
using System.Numerics;
using static BlobMerge.Engine.Tests.Physics.PhysicsFixture;

namespace BlobMerge.Engine.Tests.Physics;

public class ColliderAndRaycastTests
{
    [Fact]
    public void A_disabled_collider_neither_collides_nor_is_hit_until_enabled_again()
    {
        using var t = new TestHost();
        var floor = Floor(top: 0);
        var target = Bubble(new Vector2(5, 0.5f), name: "Target").GetComponent<CircleCollider2D>()!;
        t.Step(Frames(1));

        Assert.True(target.IsInWorld);
        target.Enabled = false;
        Assert.False(target.IsInWorld);
        Assert.Null(Physics2D.Raycast(new Vector2(5, 0.5f), Vector2.Zero));
        // This ray runs half a unit above the floor's top at y = 0, so the disabled target is the
        // one thing it could have met.
        Assert.Null(Physics2D.Raycast(new Vector2(0, 0.5f), Vector2.UnitX));
        floor.Enabled = false;
        t.Step(Frames(1));
        Assert.True(target.Transform.Position.Y < -1f, "the bubble should fall through the disabled floor");

        target.Enabled = true;
        var hit = Physics2D.Raycast(target.Position2D(), Vector2.Zero);
        Assert.Same(target, hit?.Collider);
        Assert.True(target.IsInWorld);
    }

    [Fact]
    public void A_ray_reports_a_collider_that_contains_its_start_at_distance_zero()
    {
        using var t = new TestHost();
        var inner = Bubble(new Vector2(0, 0), radius: 1f, name: "Inner").GetComponent<CircleCollider2D>()!;
        Bubble(new Vector2(4, 0), radius: 1f, name: "Beyond");
        t.Step();

        // The start lies 0.5 from the centre of a circle of radius 1, so the hit is the start
        // itself. Beyond, whose near side is at x = 3, must lose to it.
        var hit = Physics2D.Raycast(new Vector2(0.5f, 0), Vector2.UnitX);
        Assert.NotNull(hit);
        Assert.Same(inner, hit.Value.Collider);
        Assert.Equal(0f, hit.Value.Distance);
        Assert.Equal(new Vector2(0.5f, 0), hit.Value.Point);
    }

    /// <summary>
    /// Left spans x from -3 to -1, so a ray from -5 meets it after 2 units, also when the direction
    /// is 10 long: distance is in world units, not in multiples of the direction. Downwards, from 5
    /// to the floor top at -1 makes 6.
    /// </summary>
    public static TheoryData<string, float, float, float, float, string?, float> Rays => new()
    {
        // name, origin x, y, direction x, y, expected collider, expected distance
        { "along x hits the near side", -5, 0, 1, 0, "Left", 2f },
        { "unnormalised direction", -5, 0, 10, 0, "Left", 2f },
        { "away from everything", -5, 0, -1, 0, null, 0 },
        { "zero direction outside: point query alone", -5, 0, 0, 0, null, 0 },
        { "zero direction inside", 3, 0.5f, 0, 0, "Right", 0 },
        { "downwards onto the floor, past the ignored layer", 0, 5, 0, -1, "Floor", 6f },
        { "through the ignored layer to the one behind", 0, 0, 1, 0, "Right", 2f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_first_collider_in_the_default_mask(string name, float ox, float oy, float dx, float dy, string? expected, float distance)
    {
        using var t = new TestHost();
        Floor(top: -1, width: 4).GameObject.Name = "FloorObject";
        Bubble(new Vector2(-2, 0), radius: 1f, name: "Left");
        Bubble(new Vector2(3, 0), radius: 1f, name: "Right");
        var ignored = Bubble(new Vector2(0, 0), radius: 0.5f, name: "Ignored");
        ignored.GameObject.Layer = GameObject.IgnoreRaycastLayer;
        ignored.IsKinematic = true;
        Physics2D.Gravity = Vector2.Zero;
        t.Step();

        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy));

        var hitName = hit?.Collider.GameObject.Name is "FloorObject" ? "Floor" : hit?.Collider.GameObject.Name;
        Assert.True(expected == hitName, $"{name}: expected {expected ?? "nothing"}, hit {hitName ?? "nothing"}");
        if (hit is { } h) Assert.Equal(distance, h.Distance, 3);
    }

    [Fact]
    public void A_segment_hit_reports_point_normal_and_a_limited_distance()
    {
        using var t = new TestHost();
        Physics2D.Gravity = Vector2.Zero;
        // The wall is 1 wide about x = 10, so its near side is at 9.5 and the limit of 9 below
        // falls short of it.
        var wall = Wall(x: 10);
        t.Step();

        var hit = Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitX);
        Assert.Same(wall, hit?.Collider);
        Assert.Equal(9.5f, hit!.Value.Point.X, 3);
        Assert.Equal(-Vector2.UnitX, hit.Value.Normal);
        Assert.Equal(9.5f, hit.Value.Distance, 3);

        Assert.Null(Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitX, distance: 9f));
        // ~1 leaves out layer 0, where the wall still is. Once it moves to layer 5, the mask 1 <<
        // 5 finds it without a step.
        Assert.Null(Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitX, layerMask: ~1));
        wall.GameObject.Layer = 5;
        Assert.Same(wall, Physics2D.Raycast(new Vector2(0, 5), Vector2.UnitX, layerMask: 1 << 5)?.Collider);
    }

    [Fact]
    public void Queries_see_colliders_placed_and_resized_this_frame_without_a_step()
    {
        using var t = new TestHost();
        var bubble = Bubble(new Vector2(0, 0), radius: 0.5f);
        var circle = bubble.GetComponent<CircleCollider2D>()!;
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0.4f, 0)));

        circle.Radius = 0.2f;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
        bubble.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0, 0.55f))); // 0.2 × max(3, 1)
        bubble.Transform.Position = new Vector3(7, 0, 0);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(7.5f, 0)));
    }

    [Fact]
    public void Edge_walls_and_rotated_boxes_hold_bubbles()
    {
        using var t = new TestHost();
        var slope = new GameObject("Slope");
        // A valley with its bottom at the origin. A circle of radius 0.5 touching both slopes of 2
        // in 5 has its centre at 0.5 × √1.16 ≈ 0.54, hence the range for y.
        slope.AddComponent<EdgeCollider2D>().SetPoints([new(-5, 2), new(0, 0), new(5, 2)]);
        var bubble = Bubble(new Vector2(2, 4));
        bubble.AngularDrag = 5; // rolling alone loses no energy
        t.Step(Frames(2 * SecondsToSettle));
        Assert.InRange(bubble.Transform.Position.X, -0.2f, 0.2f); // rolled down into the valley
        Assert.InRange(bubble.Transform.Position.Y, 0.5f, 0.6f);

        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = new Vector3(20, 0, 0);
        ramp.Transform.Rotate(Vector3.UnitZ, 90);
        ramp.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.5f); // now 0.5 wide, 4 tall
        // The turned box reaches from y = -2 to 2 and x = 19.75 to 20.25, so 1.9 up is inside and
        // 1 to the side is out.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(20, 1.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(21, 0)));
    }
}
