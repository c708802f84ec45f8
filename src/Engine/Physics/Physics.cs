using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// Ray casts of 3D rays (camera rays) into the physics world. The world's shapes are 2D and lie on the
/// plane z = 0, so a ray hits the shape that contains the point where it crosses that plane.
/// </summary>
public static class Physics
{
    const float ParallelTolerance = 1e-6f;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        hit = default;
        if (MathF.Abs(ray.Direction.Z) < ParallelTolerance) return false;
        var distance = -ray.Origin.Z / ray.Direction.Z;
        if (distance < 0 || distance > maxDistance) return false;
        var point = ray.GetPoint(distance);
        if (Physics2D.OverlapPoint(new Vector2(point.X, point.Y), layerMask) is not { } collider) return false;
        hit = new RaycastHit(point, new Vector3(0, 0, -MathF.Sign(ray.Direction.Z)), distance, Vector2.Zero, collider);
        return true;
    }
}
