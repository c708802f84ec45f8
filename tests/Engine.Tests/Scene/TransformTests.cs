/*
 * Checks how local and world placement are derived from each other through a chain of parents, and
 * how a RectTransform gets its local position from anchors, pivot and parent size. Expected values
 * are worked out by hand, and most go through AssertNear because rotations leave small rounding
 * errors. Setting a world position stores a local one, so it depends on the parents being up to
 * date at that moment.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void World_placement_composes_through_parents()
    {
        using var t = new TestHost();
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0) becomes (2, 0), a quarter
        // turn makes it (0, 2), and the parent's position gives (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
        child.Position = new Vector3(0, 0, 0);
        // The inverse runs backwards: the offset (-10, 0) turned back by a quarter is (0, 10), and
        // halved it is (0, 5).
        AssertNear(new Vector3(0, 5, 0), child.LocalPosition);

        // World positions set after the parent's parent moved, scaled or turned land where they were asked to.
        var grand = new GameObject("g").Transform;
        parent.SetParent(grand, worldPositionStays: false);
        // The changes add up, so the last round has a grandparent that is moved, scaled and turned
        // at once.
        foreach (var change in new Action[]
                 {
                     () => grand.LocalPosition = new Vector3(-3, 4, 0),
                     () => grand.LocalScale = new Vector3(0.5f, 0.5f, 1),
                     () => grand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f),
                 })
        {
            change();
            _ = child.Position; // the parent's world placement is brought up to date before the set
            child.Position = new Vector3(7, -2, 0);
            AssertNear(new Vector3(7, -2, 0), child.Position);
        }
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        using var t = new TestHost();
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(1, 1, 0);
        kept.SetParent(a, worldPositionStays: true);
        AssertNear(new Vector3(1, 1, 0), kept.Position);
        // Keeping the world scale of 1 under a parent scaled by 2 takes a local scale of 0.5. The
        // z scale of the parent is 1, so z stays.
        AssertNear(new Vector3(0.5f, 0.5f, 1), kept.LocalScale);

        var reset = new GameObject("reset").Transform;
        reset.Position = new Vector3(1, 1, 0);
        reset.SetParent(a, worldPositionStays: false);
        AssertNear(new Vector3(1, 1, 0), reset.LocalPosition);
        // The local (1, 1) is kept and read in the new parent: 5 + 2 * 1 = 7.
        AssertNear(new Vector3(7, 7, 0), reset.Position);

        kept.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(1, 1, 0), kept.Position);
        // The object is already a child of a, so this would close a loop in which walking up the
        // parents has no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(reset));
    }

    [Fact]
    public void Rect_transform_keeps_its_anchored_position_when_the_parent_resizes()
    {
        using var t = new TestHost();
        var canvas = GameObject.CreateUi("canvas").RectTransform;
        canvas.SizeDelta = new Vector2(1080, 1920);
        var panel = GameObject.CreateUi("panel", canvas).RectTransform;
        panel.AnchorMin = panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(1, 1);
        panel.SizeDelta = new Vector2(200, 100);
        panel.AnchoredPosition = new Vector2(-10, -10);
        // The canvas's top right corner is (540, 960) from its centre. The panel's pivot is its
        // own top right corner, so the offset of -10 applies directly.
        AssertNear(new Vector3(530, 950, 0), panel.LocalPosition);
        canvas.SizeDelta = new Vector2(540, 960);
        // The corner is now (270, 480), and the same offset gives (260, 470).
        AssertNear(new Vector3(260, 470, 0), panel.LocalPosition);
        Assert.Equal(new Vector2(-10, -10), panel.AnchoredPosition);

        var fill = GameObject.CreateUi("fill", canvas).RectTransform;
        fill.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(500, 900), fill.Size);
        // Horizontally the rect runs from -270 + 10 = -260 to 270 - 30 = 240, with its centre at
        // -10. Vertically it runs from -460 to 440, also centred at -10.
        AssertNear(new Vector3(-10, -10, 0), fill.LocalPosition);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
