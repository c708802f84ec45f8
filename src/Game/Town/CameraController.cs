using System.Collections;
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Glides a camera to a goal that keeps a set of world points in view, without turning it. It tracks
/// the position and look-at point itself and never reads the camera back after creation.
/// </summary>
public sealed class CameraController
{
    Vector3 position;
    Vector3 target;
    readonly List<Vector3> tmpPoints = new();

    public CameraController(Camera camera)
    {
        Camera = camera;
        position = PositionGoal = camera.Transform.Position;
        target = TargetGoal = position + camera.Transform.Forward;
        Stiffness = 1f;
    }

    public Vector3 PositionGoal { get; set; }
    public Vector3 TargetGoal { get; set; }
    public float Stiffness { get; set; }
    public Camera Camera { get; set; }

    public Vector3 Position => position;
    public Vector3 Target => target;

    /// <summary>Sets the goals so that every point would be inside the view; the camera does not move yet.</summary>
    public void FitByMove(IReadOnlyList<Vector3> points)
    {
        var t = Camera.Transform;
        var worldToLocal = t.WorldToLocalMatrix;
        tmpPoints.Clear();
        foreach (var p in points) tmpPoints.Add(Vector3.Transform(p, worldToLocal));
        var e = MathF.Tan(Camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var f = e * Camera.Aspect;
        float g = float.MaxValue, l = -float.MaxValue, h = float.MaxValue, m = -float.MaxValue;
        foreach (var p in tmpPoints)
        {
            g = MathF.Min(g, p.Y + e * p.Z);
            l = MathF.Max(l, p.Y - e * p.Z);
            h = MathF.Min(h, p.X + f * p.Z);
            m = MathF.Max(m, p.X - f * p.Z);
        }
        var w = (l - g) / (-2 * e);
        var v = (m - h) / (-2 * f);
        var local = new Vector3(h - f * v, g - e * w, MathF.Min(w, v));
        var oldTarget = TargetGoal;
        PositionGoal = Vector3.Transform(local, t.LocalToWorldMatrix);
        var forward = t.Forward;
        forward = forward.Length() > 1e-5f ? Vector3.Normalize(forward) : Vector3.Zero;
        TargetGoal = PositionGoal + forward * Vector3.Distance(oldTarget, PositionGoal);
    }

    /// <summary>
    /// One glide step toward the goals. The step is capped at the whole remaining way, so a long frame
    /// lands on the goal instead of overshooting it.
    /// </summary>
    public void ManualUpdate(float deltaTime)
    {
        var k = Math.Clamp(deltaTime * Stiffness, 0f, 1f);
        position += (PositionGoal - position) * k;
        target += (TargetGoal - target) * k;
        Camera.Transform.Position = position;
        if (Vector3.DistanceSquared(position, target) > 1e-12f) Camera.Transform.LookAt(target);
    }

    public IEnumerator CoMove(IReadOnlyList<Vector3> points)
    {
        while (true)
        {
            FitByMove(points);
            ManualUpdate(Time.DeltaTime);
            if (Vector3.DistanceSquared(position, PositionGoal) < 1e-10f && Vector3.DistanceSquared(target, TargetGoal) < 1e-10f) yield break;
            yield return null;
        }
    }
}
