/*
 * Checks that hinge and distance joints hold a bubble, let go when disabled, and drop out when the
 * body they connect to is destroyed. Chain builds the usual setup: a root body hinged at Pivot and
 * a bubble tied to it by a hinge and a rope. The tests step the host for some seconds of frames
 * and read the bubble's position or its distance from Pivot. Distances are not set by hand; the
 * joints take them from where the bodies stand.
 */
using System.Numerics;
using static BlobMerge.Engine.Tests.Physics.PhysicsFixture;

namespace BlobMerge.Engine.Tests.Physics;

public class JointTests
{
    static readonly Vector2 Pivot = new(0, 5);

    /// <summary>A chain as levels build it: an anchor body hinged to the world, a bubble under it jointed to it at run time.</summary>
    sealed class Chain
    {
        public Chain(Vector2 bubbleAt)
        {
            var rootObject = new GameObject("BallRoot");
            rootObject.Transform.Position = new Vector3(Pivot, 0);
            Root = rootObject.AddComponent<Rigidbody2D>();
            // No ConnectedBody is set, so this hinge ties the root to the world. The root is not
            // made kinematic and would fall without it.
            RootHinge = rootObject.AddComponent<HingeJoint2D>();
            Bubble = PhysicsFixture.Bubble(bubbleAt, parent: rootObject.Transform);
            Bubble.AngularDrag = 2;
            Hinge = Bubble.GameObject.GetOrAddComponent<HingeJoint2D>();
            Hinge.ConnectedBody = Root;
            Rope = Bubble.GameObject.GetOrAddComponent<DistanceJoint2D>();
            Rope.MaxDistanceOnly = true;
            Rope.ConnectedBody = Root;
        }

        public Rigidbody2D Root { get; }
        public HingeJoint2D RootHinge { get; }
        public Rigidbody2D Bubble { get; }
        public HingeJoint2D Hinge { get; }
        public DistanceJoint2D Rope { get; }
    }

    [Fact]
    public void A_bubble_on_a_chain_hangs_and_swings_about_the_pivot()
    {
        using var t = new TestHost();
        var chain = new Chain(bubbleAt: new Vector2(1.5f, 3f));
        t.Step();
        // The offset from the pivot is (1.5, -2), which makes the length 2.5.
        Assert.Equal(2.5f, chain.Rope.Distance, 3);
        Assert.True(chain.Hinge.IsInWorld && chain.Rope.IsInWorld && chain.RootHinge.IsInWorld);

        var xs = new List<float>();
        // Starting 1.5 to the side, the bubble has to pass 1 on both sides; the margin leaves room
        // for what drag takes away.
        for (var i = 0; i < Frames(3); i++)
        {
            t.Step();
            var p = chain.Bubble.Position2D();
            Assert.Equal(2.5f, Vector2.Distance(p, Pivot), 1);
            xs.Add(p.X);
        }
        Assert.True(xs.Min() < -1f && xs.Max() > 1f, $"the bubble should swing from side to side: x in [{xs.Min()}, {xs.Max()}]");
        Assert.Equal(Pivot, chain.Root.Position2D());
    }

    [Fact]
    public void Disabling_the_bubble_joints_lets_it_fall_free()
    {
        using var t = new TestHost();
        var chain = new Chain(bubbleAt: new Vector2(0, 3f));
        t.Step(Frames(1));
        Assert.Equal(3f, chain.Bubble.Transform.Position.Y, 2);

        chain.RootHinge.Enabled = false;
        chain.Hinge.Enabled = false;
        chain.Rope.Enabled = false;
        // Leaving the root while keeping its world position means the bubble's fall owes nothing
        // to the parent's transform.
        chain.Bubble.Transform.SetParent(null, worldPositionStays: true);
        Assert.False(chain.Hinge.IsInWorld || chain.Rope.IsInWorld);
        t.Step(Frames(1));

        Assert.True(chain.Bubble.Transform.Position.Y < -1f, $"the bubble should have fallen, y = {chain.Bubble.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_max_distance_joint_lets_the_bubble_come_closer_but_never_further(bool maxDistanceOnly)
    {
        using var t = new TestHost();
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = new Vector3(Pivot, 0);
        var anchorBody = anchor.AddComponent<Rigidbody2D>();
        // Kinematic, the anchor stays put by itself, with no hinge to the world.
        anchorBody.IsKinematic = true;
        var bubble = Bubble(new Vector2(0, 3));
        var joint = bubble.GameObject.AddComponent<DistanceJoint2D>();
        joint.ConnectedBody = anchorBody;
        joint.MaxDistanceOnly = maxDistanceOnly;
        t.Step(Frames(1));
        Assert.Equal(2f, joint.Distance, 3);

        // The impulse points straight at the anchor. A rope goes slack and lets the bubble
        // approach, while a fixed distance must resist and stay within 0.02 of 2.
        bubble.AddImpulse(new Vector2(0, 5));
        var distances = new List<float>();
        for (var i = 0; i < Frames(3); i++)
        {
            t.Step();
            distances.Add(Vector2.Distance(bubble.Position2D(), Pivot));
        }

        Assert.True(distances.Max() < 2.02f, $"the bubble went {distances.Max()} from its anchor");
        if (maxDistanceOnly) Assert.True(distances.Min() < 1.2f, $"the bubble never came closer than {distances.Min()}");
        else Assert.True(distances.Min() > 1.98f, $"a fixed distance joint let the bubble come to {distances.Min()}");
    }

    [Fact]
    public void A_joint_connected_to_a_destroyed_body_stays_off_and_a_re_enabled_one_holds_again()
    {
        using var t = new TestHost();
        var chain = new Chain(bubbleAt: new Vector2(0, 3f));
        t.Step();
        chain.Rope.Enabled = false;
        chain.Rope.Enabled = true;
        t.Step(Frames(1));
        Assert.True(chain.Rope.IsInWorld);
        Assert.Equal(3f, chain.Bubble.Transform.Position.Y, 2);

        // The bubble is taken out of the root's hierarchy first, so that it remains to be observed
        // after the root object is destroyed.
        chain.Bubble.Transform.SetParent(null, worldPositionStays: true);
        EngineObject.Destroy(chain.Root.GameObject);
        t.Step(Frames(1));
        // Both joints are out of the world although nothing disabled them: losing the connected
        // body is enough, and raises no exception.
        Assert.False(chain.Hinge.IsInWorld || chain.Rope.IsInWorld);
        Assert.True(chain.Bubble.Transform.Position.Y < 0f);
        Assert.Empty(t.Exceptions);
    }
}
