using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// A plane as a unit normal n and a signed distance d: the points x with n · x + d = 0.
/// Not <see cref="System.Numerics.Plane"/>: this one carries the ray rule the board pick relies on.
/// </summary>
public readonly struct Plane
{
    public Plane(Vector3 normal, float distance)
    {
        Normal = SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>The plane with the given normal through a point.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = SafeNormalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>Positive on the side the normal points to.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// Where along the ray it meets the plane: t = (−(origin · n) − d) / (direction · n), whatever its
    /// sign (a plane behind the origin gives a negative t); t = 0 when the ray runs parallel to the plane
    /// (direction · n approximately zero).
    /// </summary>
    public float RayDistance(Ray ray)
    {
        var facing = Vector3.Dot(ray.Direction, Normal);
        if (IsApproximatelyZero(facing)) return 0f;
        return (-Vector3.Dot(ray.Origin, Normal) - Distance) / facing;
    }

    /// <summary>The point where the ray meets the plane by <see cref="RayDistance"/>.</summary>
    public Vector3 Intersect(Ray ray) => ray.GetPoint(RayDistance(ray));

    /// <summary>Relative tolerance 1e-6 against zero leaves only the tiny absolute floor.</summary>
    static bool IsApproximatelyZero(float value) => MathF.Abs(value) < float.Epsilon * 8;

    static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public override string ToString() => FormattableString.Invariant($"(normal: {Normal}, distance: {Distance})");
}
