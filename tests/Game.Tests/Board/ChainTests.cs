/*
 * Plays a small board in which one bubble hangs on a chain above a loose bubble of the same value.
 * Both tests build it with HangingOverABubble, wait until the level is playable and find the chain
 * in the level's object tree. They differ in the break value: one lets a merge reach it and
 * follows the freed bubble and the rope, the other leaves the chain intact and checks that it
 * holds.
 */
using System.Numerics;
using BlobMerge.Game.Tests.Scenarios;
using Sorvelle;

namespace BlobMerge.Game.Tests.Board;

public class ChainTests
{
    /// <summary>
    /// The bubbles at x = 0 both have value 1, so they can merge; the two at the sides have value 2
    /// and stay out of that group.
    /// </summary>
    static LevelTemplate HangingOverABubble(int breakValue) => Boards.WithChain(9,
        new ChainTemplate(new Vector2(0, 6.6f), [new Vector2(0, 6.6f), new Vector2(0, 2.14f)], [Boards.Bubble(0, 1.62f, 1)], breakValue),
        Boards.Bubble(0, 0.52f, 1), Boards.Bubble(-3.5f, 0.52f, 2), Boards.Bubble(3.5f, 0.52f, 2));

    [Fact]
    public void A_group_touching_a_hanging_bubble_merges_into_it_and_the_chain_breaks_so_it_falls()
    {
        using var g = new GameFixture(board: HangingOverABubble(breakValue: 2));
        g.WaitUntilPlayable();
        var chain = g.Level.GameObject.GetComponentInChildren<Chain>()!;
        var hanging = chain.balls.Single();
        var below = g.ValidBalls.First(b => b != hanging && b.mergeValue == 1);
        Assert.Equal((int)Ball.MergePriority.RopeGimmick, hanging.mergePriority);
        // Left alone, the board (the hanging bubble with it) comes to rest and sleeps before the tap.
        g.Seconds(3f);
        Assert.False(hanging._rigidbody.IsAwake, "the board never went to sleep");
        var hangingY = hanging.GetPosition().Y;

        // The tapped bubble is normally the one that survives. Here the rope priority makes the
        // hanging bubble the survivor, with 1 + 1 = 2, which meets the break value.
        g.Tap(below);
        g.StepUntil(() => !g.Level.merging && !below.valid, 5f, "the merge");
        Assert.True(hanging.valid);
        Assert.Equal(2, hanging.mergeValue);
        // The chain's state is read one step after the merge has ended.
        g.Step();
        Assert.True(chain.broken);
        Assert.Equal((int)Ball.MergePriority.Default, hanging.mergePriority);
        Assert.Same(chain.Transform, hanging.Transform.Parent);
        var rope = chain.Transform.Find("Mesh")!.GameObject.GetComponent<BlobMerge.Engine.MeshFilter>()!;
        // Measured just after the break, as the limit below which no later rope vertex may reach.
        var ropeBottom = rope.Mesh!.Vertices.Min(v => v.Y);
        var lowest = float.MaxValue;
        for (var f = 0; f < 90; f++)
        {
            g.Step();
            if (rope.GameObject.ActiveInHierarchy) lowest = Math.Min(lowest, rope.Mesh!.Vertices.Min(v => v.Y));
        }
        Assert.True(hanging.GetPosition().Y < hangingY - 0.5f, "the freed bubble did not fall");

        // The rope springs back into its pin and is gone: it never slides down through the board.
        Assert.True(lowest >= ropeBottom - 1e-3f, $"the rope reached down to {lowest:0.00}, below its end at {ropeBottom:0.00}");
        Assert.False(rope.GameObject.ActiveInHierarchy, "the broken rope is still drawn");
    }

    [Fact]
    public void An_intact_chain_holds_its_bubble_in_place()
    {
        using var g = new GameFixture(board: HangingOverABubble(breakValue: 5));
        g.WaitUntilPlayable();
        var chain = g.Level.GameObject.GetComponentInChildren<Chain>()!;
        var hanging = chain.balls.Single();
        var y = hanging.GetPosition().Y;
        // Nothing is tapped, so the bubble keeps value 1, short of the break value 5; 0.2 either
        // way allows for sway.
        g.Seconds(2);
        Assert.False(chain.broken);
        Assert.InRange(hanging.GetPosition().Y, y - 0.2f, y + 0.2f);
    }
}
