using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>Turn about the view axis, in radians, and its rate.</summary>
    public float Rotation;
    public float Spin;

    /// <summary>This particle's share of the system's gravity.</summary>
    public float GravityScale;
}
