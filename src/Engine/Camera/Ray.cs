using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>A half-line in world space; the direction is normalised (zero stays zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 1e-5f ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => FormattableString.Invariant($"Origin: {Origin}, Dir: {Direction}");
}
