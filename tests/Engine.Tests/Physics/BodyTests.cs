/*
 * Exercises 2D bodies and circle colliders through the engine's components and, where needed, the
 * physics world behind them. PhysicsFixture supplies floors, walls and bubbles; a test places them
 * under a fresh TestHost, steps frames and compares positions with values worked out from the
 * radii. Transforms and the world must agree both ways: simulation moves transforms, and changes
 * to a transform, scale or radius made by code reach the world with a Step. Other tests cover
 * sleeping, removal from the world, scene changes and repeatable runs.
 */
using System.Numerics;
using static BlobMerge.Engine.Tests.Physics.PhysicsFixture;

namespace BlobMerge.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_circle_dropped_on_the_floor_comes_to_exact_rest_on_it()
    {
        using var t = new TestHost();
        Floor(top: 0);
        var bubble = Bubble(new Vector2(0.3f, 3f), radius: 0.5f);

        t.Step();
        Assert.True(bubble.IsMoving());
        var frames = 0;
        // The frame limit ends the loop if the bubble never falls asleep, and the assertion after
        // it then fails instead of the test hanging.
        while (bubble.IsAwake && frames < Frames(SecondsToSettle)) { t.Step(); frames++; }

        Assert.False(bubble.IsAwake);
        for (var i = 0; i < 30; i++, t.Step())
        {
            Assert.False(bubble.IsMoving());
            // Compared with exact zero, as a sleeping body must not keep a small leftover speed.
            Assert.Equal(Vector2.Zero, bubble.Velocity);
        }
        // A circle of radius 0.5 on a floor at 0 has its centre at 0.5; the solver may leave it
        // 0.02 off.
        Assert.InRange(bubble.Transform.Position.Y, 0.48f, 0.52f);
        Assert.Equal(0.3f, bubble.Transform.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_impulses_and_resumes_when_dynamic_again()
    {
        using var t = new TestHost();
        Floor(top: -10);
        var bubble = Bubble(new Vector2(0, 2));
        bubble.IsKinematic = true;

        t.Step(30);
        bubble.AddImpulse(new Vector2(0, 3));
        // Setting the velocity of a kinematic body has no effect either: it reads zero below and
        // the bubble stays in place.
        bubble.Velocity = new Vector2(5, 0);
        t.Step(30);
        Assert.Equal(new Vector2(0, 2), bubble.Position2D());
        Assert.Equal(Vector2.Zero, bubble.Velocity);

        // Moved from code, as a merge moves a kinematic bubble every frame.
        bubble.Transform.Position = new Vector3(1, 4, 0);
        t.Step(10);
        Assert.Equal(new Vector2(1, 4), bubble.Position2D());

        bubble.IsKinematic = false;
        t.Step(10);
        // Falling starts from the place the code moved it to, y = 4, and not from where it was
        // made kinematic.
        Assert.True(bubble.Transform.Position.Y < 4f);
        Assert.True(bubble.Velocity.Y < 0);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass_whatever_the_size()
    {
        using var t = new TestHost();
        // Without gravity the step adds no speed, so the velocities below come from the impulses
        // alone.
        Physics2D.Gravity = Vector2.Zero;
        var small = Bubble(new Vector2(-5, 0), radius: 0.3f);
        var large = Bubble(new Vector2(5, 0), radius: 1.5f);
        // The large bubble now has an effective radius of 1.5 × 2 = 3, ten times the small one,
        // while both keep the same mass.
        large.Transform.LocalScale = new Vector3(2, 2, 1);
        t.Step();

        small.AddImpulse(new Vector2(0, 3));
        large.AddImpulse(new Vector2(0, 3));
        Assert.Equal(3f, small.Velocity.Y, 4);
        Assert.Equal(3f, large.Velocity.Y, 4);

        // The speed gained so far stays when the mass changes, and the next impulse is divided by
        // the new mass: 3 + 2 / 2 = 4.
        large.Mass = 2;
        large.AddImpulse(new Vector2(0, 2));
        Assert.Equal(4f, large.Velocity.Y, 4);
    }

    [Fact]
    public void Inactive_and_destroyed_bodies_read_zero_velocity_and_leave_the_world()
    {
        using var t = new TestHost();
        Floor(top: 0);
        var lower = Bubble(new Vector2(0, 0.5f), name: "Lower");
        var upper = Bubble(new Vector2(0, 3f), name: "Upper");
        var falling = Bubble(new Vector2(5, 3f), name: "Falling");
        t.Step(5);
        Assert.True(falling.IsMoving());

        lower.GameObject.SetActive(false);
        falling.GameObject.SetActive(false);
        // Reads zero straight after deactivation, with no step between, although the bubble was
        // falling.
        Assert.Equal(Vector2.Zero, falling.Velocity);
        t.Step(Frames(1.5f));
        // Nothing left where the inactive bubble was: the upper one lands on the floor.
        Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.55f);

        var world = Physics2DModule.Of(t.Host).World;
        // Counted before the destroy call, because the body leaves the world during the next step
        // while its velocity reads zero at once.
        var bodiesBefore = world.BodyList.Count;
        EngineObject.Destroy(upper.GameObject);
        Assert.Equal(Vector2.Zero, upper.Velocity);
        t.Step();
        Assert.Equal(bodiesBefore - 1, world.BodyList.Count);

        // A recycled bubble comes back where its transform was put while it was away.
        falling.Transform.Position = new Vector3(-3, 2, 0);
        falling.GameObject.SetActive(true);
        t.Step(3);
        Assert.Equal(-3f, falling.Transform.Position.X, 3);
        Assert.True(falling.Transform.Position.Y < 2f);
    }

    [Fact]
    public void A_body_under_a_moved_scaled_parent_simulates_in_world_space()
    {
        using var t = new TestHost();
        Floor(top: 0);
        var parent = new GameObject("BallRoot");
        parent.Transform.Position = new Vector3(10, 5, 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The vector is a world position: x stays at 10 below, while as a local one it would
        // become 10 + 2 × 10 = 30.
        var bubble = Bubble(new Vector2(10, 3), parent: parent.Transform);

        t.Step(Frames(SecondsToSettle));
        Assert.InRange(bubble.Transform.Position.Y, 0.9f, 1.1f); // radius 0.5 × world scale 2
        Assert.Equal(10f, bubble.Transform.Position.X, 2);
        Assert.Equal(0f, bubble.Transform.Position.Z, 4); // its world z, set before it joined the world

        // Moving the parent from code carries the body along.
        parent.Transform.Position = new Vector3(12, 5, 2);
        t.Step();
        Assert.Equal(12f, bubble.Position.X, 2);
    }

    [Fact]
    public void Growing_scale_pushes_neighbours_away()
    {
        using var t = new TestHost();
        Floor(top: 0);
        // The wall limits how far the grower can slide left, so its growth has to push the
        // neighbour right.
        Wall(-6);
        var grower = Bubble(new Vector2(-5, 0.5f), name: "Grower");
        var neighbour = Bubble(new Vector2(-3.9f, 0.5f), name: "Neighbour");
        t.Step(Frames(1));
        var before = neighbour.Transform.Position.X;

        var grow = grower.GetComponent<CircleCollider2D>()!;
        for (var i = 1; i <= 60; i++)
        {
            // The scale climbs from about 1.03 to 3 over 60 frames, so the radius grows by 1/60 a
            // frame and ends at 0.5 × 3 = 1.5.
            var s = 1f + i / 30f;
            grower.Transform.LocalScale = new Vector3(s, s, 1);
            t.Step();
        }
        t.Step(Frames(1));

        Assert.Equal(1.5f, grow.EffectiveRadius, 4);
        var gap = Vector2.Distance(grower.Position2D(), neighbour.Position2D());
        Assert.True(neighbour.Transform.Position.X > before + 0.5f, $"neighbour stayed at {neighbour.Transform.Position.X}");
        // Circles that just touch are 1.5 + 0.5 = 2 apart, and 0.02 is allowed for solver overlap.
        // They started 1.1 apart.
        Assert.True(gap >= 1.5f + 0.5f - 0.02f, $"the circles overlap: centre distance {gap}");
    }

    [Fact]
    public void A_circle_that_changes_size_keeps_its_shape_and_contacts_and_takes_the_mass_of_its_new_size()
    {
        using var t = new TestHost();
        var floor = Floor(top: 0);
        var grower = Bubble(new Vector2(0, 0.5f), name: "Grower");
        var neighbour = Bubble(new Vector2(1f, 0.5f), name: "Neighbour");
        t.Step(Frames(1));
        var world = Physics2DModule.Of(t.Host).World;
        // The world's bodies carry their owning component as Tag, which is how the test finds
        // them.
        var body = world.BodyList.Single(b => b.Tag == grower);
        var fixture = body.FixtureList.Single();
        // The contacts are kept as objects, so the checks after the resize can tell the same
        // contact from a new one at the same place.
        var beside = world.ContactList.Single(c => Touches(c, body) && Touches(c, world.BodyList.Single(b => b.Tag == neighbour)));
        var under = world.ContactList.Single(c => Touches(c, body) && Touches(c, world.BodyList.Single(b => b.Tag == floor)));
        var inertiaBefore = body.Inertia;

        // By the scale (as a merge grows a bubble) and by the radius (as a merging bubble shrinks).
        grower.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        t.Step();
        // Radius and scale multiply: 0.55 × 1.2 = 0.66, the shape radius expected below.
        grower.GetComponent<CircleCollider2D>()!.Radius = 0.55f;
        t.Step();

        // The shape has to change in place. Replacing the fixture would drop its contacts, and
        // with them the stored impulses that the next step starts from.
        Assert.Same(fixture, body.FixtureList.Single());
        Assert.Equal(0.66f, fixture.Shape.Radius, 4);
        Assert.Contains(beside, world.ContactList);
        Assert.Contains(under, world.ContactList);
        // The floor still carries the bubble's weight from the first step after the change on (warm start).
        Assert.InRange(under.Manifold.Points[0].NormalImpulse, 0.8f * 9.81f / 60, 1.2f * 9.81f / 60);
        // The mass stays 1, although the area grew by a factor of about 1.74.
        Assert.Equal(1f, body.Mass, 4);
        // With equal mass the inertia of a circle follows the square of its radius: 0.66² / 0.5² =
        // 0.4356 / 0.25, about 1.74 times the earlier value.
        Assert.Equal(inertiaBefore * 0.66f * 0.66f / 0.25f, body.Inertia, 4);

        // A contact may name its two fixtures in either order, so both sides are checked.
        static bool Touches(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c, nkast.Aether.Physics2D.Dynamics.Body b) =>
            c.FixtureA.Body == b || c.FixtureB.Body == b;
    }

    [Fact]
    public void A_static_circle_that_grows_lifts_the_bubble_resting_on_it()
    {
        using var t = new TestHost();
        // The pin has a collider but no Rigidbody2D, so gravity does not move it and it can carry
        // the bubble.
        var pin = new GameObject("Pin");
        var circle = pin.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        var bubble = Bubble(new Vector2(0, 1.2f));
        t.Step(Frames(1));
        // Two radii of 0.5 put the bubble's centre at 1 above the pin's centre.
        Assert.InRange(bubble.Transform.Position.Y, 0.95f, 1.05f);

        for (var i = 1; i <= 30; i++)
        {
            var s = 1f + i / 30f;
            pin.Transform.LocalScale = new Vector3(s, s, 1);
            t.Step();
        }
        t.Step(Frames(0.5f));

        Assert.Equal(1f, circle.EffectiveRadius, 4);
        // The point lies inside the new radius of 1 but outside the old 0.5, so it is hit only if
        // the world shape has grown.
        Assert.True(circle.OverlapPoint(new Vector2(0, 0.95f)), "the grown pin does not reach its new edge");
        // The pin's top is now at 1, which puts the bubble at 1 + 0.5 = 1.5.
        Assert.InRange(bubble.Transform.Position.Y, 1.45f, 1.55f);

        // Moved and grown in the same frame, it is found at its new place.
        pin.Transform.Position = new Vector3(10, 0, 0);
        pin.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        t.Step();
        // The radius is 0.5 × 2.2 = 1.1 around x = 10, so a point 1.05 from the centre is hit only
        // when both the move and the growth arrived.
        Assert.True(circle.OverlapPoint(new Vector2(11.05f, 0)), "the pin did not move with its transform");
        Assert.False(circle.OverlapPoint(new Vector2(0, 0.5f)), "the pin stayed where it was");
    }

    [Fact]
    public void A_circle_shrunk_out_of_the_world_comes_back_when_it_grows_again()
    {
        using var t = new TestHost();
        Floor(top: 0);
        var bubble = Bubble(new Vector2(0, 0.5f));
        var circle = bubble.GetComponent<CircleCollider2D>()!;
        t.Step();
        // A radius of zero takes the circle out of the world at the next step. The component
        // stays, so a new radius is enough to bring it back.
        circle.Radius = 0;
        t.Step();
        Assert.False(circle.IsInWorld);
        circle.Radius = 0.5f;
        t.Step(Frames(1));
        Assert.True(circle.IsInWorld);
        // Back at rest on the floor: the bubble did not fall through it around the frame without a
        // shape.
        Assert.InRange(bubble.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_in_the_same_positions()
    {
        // Positions are compared exactly, so any input outside the seed, such as real time or an
        // unordered collection, would make this fail.
        Assert.Equal(Run(seed: 7), Run(seed: 7));
        Assert.NotEqual(Run(seed: 7), Run(seed: 8));

        static Vector2[] Run(int seed)
        {
            using var t = new TestHost(seed);
            Floor(top: 0);
            Wall(-4);
            Wall(4);
            var rng = t.Host.Random.Gameplay;
            // ToArray creates the bubbles here, once. The lazy query alone would create none
            // before the step, and a new set, with further random draws, at each reading.
            var bubbles = Enumerable.Range(0, 30)
                .Select(i => Bubble(new Vector2(rng.Range(-3f, 3f), 1 + i * 0.6f), rng.Range(0.3f, 0.6f)))
                .ToArray();
            t.Step(Frames(3));
            bubbles[0].AddImpulse(new Vector2(1, 3));
            t.Step(Frames(1));
            return bubbles.Select(b => b.Position2D()).ToArray();
        }
    }

    [Fact]
    public void Replacing_the_scene_gives_a_fresh_world_and_keeps_persistent_bodies_simulating()
    {
        using var t = new TestHost();
        var host = t.Host;
        host.Scenes.Register("Board", () => { Floor(top: 0); Bubble(new Vector2(0, 2)); });
        host.Scenes.Register("Other", () => Floor(top: -2));
        host.Scenes.LoadScene("Board");
        t.Step();
        // Created after Board is loaded and then made persistent, so it outlives a scene that was
        // active when it was made.
        var kept = Bubble(new Vector2(3, 5), name: "Kept");
        kept.GameObject.DontDestroyOnLoad();
        t.Step(10);
        var oldWorld = Physics2DModule.Of(host).World;

        host.Scenes.LoadScene("Other");
        t.Step();
        var module = Physics2DModule.Of(host);
        Assert.NotSame(oldWorld, module.World);
        // The one body is the kept bubble: Board's own bubble is gone, and the new floor is not
        // counted.
        Assert.Equal(1, module.BodyCount);

        t.Step(Frames(SecondsToSettle));
        Assert.InRange(kept.Transform.Position.Y, -1.55f, -1.45f); // landed on the new scene's floor
    }

    [Fact]
    public void A_tall_pile_at_rest_sleeps_and_wakes_when_a_bubble_under_it_is_taken_away()
    {
        using var t = new TestHost();
        Floor(top: 0);
        Wall(-5.5f, 40);
        Wall(5.5f, 40);
        // Sixteen rows of ten: a pile whose contacts the solver never settles exactly.
        var pile = new List<Rigidbody2D>();
        // Circles of radius 0.49 on a grid of 1 by 1.02 start without overlap. Odd rows shift by
        // 0.3, so the rightmost reaches 4.8 + 0.49 = 5.29, inside the wall at 5.5. Bubble i of a
        // row has index row × 10 + i in the list.
        for (var row = 0; row < 16; row++)
            for (var i = 0; i < 10; i++)
                pile.Add(Bubble(new Vector2(-4.5f + i + (row % 2) * 0.3f, 0.5f + row * 1.02f), radius: 0.49f, name: $"B{row}.{i}"));
        t.Step(Frames(8));
        Assert.All(pile, b => Assert.False(b.IsAwake, $"{b.GameObject.Name} is still awake at rest"));

        // Taking bottom bubbles away wakes the pile they held, which moves into the gaps where it can
        // (tightly packed columns also jam against each other).
        var above = pile.Skip(10).Take(10).ToList();
        // The second row's heights are saved before its support goes, in the same order as the
        // bubbles, so the last check can pair them by index.
        var heights = above.Select(b => b.Transform.Position.Y).ToList();
        // Removes bubbles 0, 2, 4, 6 and 8 of the bottom row and leaves the other five standing.
        foreach (var b in pile.Take(10).Where((_, i) => i % 2 == 0)) EngineObject.Destroy(b.GameObject);
        t.Step(2);  // gone at the end of the first frame; the next step wakes what touches them
        Assert.All(above, b => Assert.True(b.IsAwake, $"{b.GameObject.Name} sleeps on after its support went"));
        t.Step(Frames(1));
        // One bubble that sinks by more than 0.2 is enough, since jammed neighbours may stay where
        // they are.
        Assert.Contains(above, b => b.Transform.Position.Y < heights[above.IndexOf(b)] - 0.2f);
    }
}
