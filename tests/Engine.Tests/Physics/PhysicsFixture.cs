/*
 * Gives the physics tests their shapes and small helpers, each builder returning the component a
 * test goes on to work with, from which its GameObject is in reach.
 */
using System.Numerics;

namespace BlobMerge.Engine.Tests.Physics;

/// <summary>Builders for small boards: a floor, walls and bubbles (dynamic circles of mass 1).</summary>
internal static class PhysicsFixture
{
    public const float SecondsToSettle = 4f;

    /// <summary>
    /// Rounds up so that at least the asked time passes: if a frame took 0.02 s, 0.05 s would make
    /// 3 frames.
    /// </summary>
    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TestHost.FrameTime);

    /// <summary>A static box whose top edge is at y = <paramref name="top"/>.</summary>
    public static BoxCollider2D Floor(float top = 0f, float width = 40f)
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1f);
        return box;
    }

    /// <summary>
    /// The wall stands on y = 0 and is 1 wide, so its sides are at x - 0.5 and x + 0.5.
    /// </summary>
    public static BoxCollider2D Wall(float x, float height = 20f)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = new Vector3(x, height / 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, height);
        return box;
    }

    public static Rigidbody2D Bubble(Vector2 position, float radius = 0.5f, string name = "Bubble", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        // Set after parenting, so position is a world position whatever the parent's place.
        go.Transform.Position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static Vector2 Position2D(this Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>
    /// Compares squares: 1e-10 stands for a speed of 0.00001.
    /// </summary>
    public static bool IsMoving(this Rigidbody2D rb) => rb.Velocity.LengthSquared() >= 1e-10f;
}
