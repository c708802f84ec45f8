using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Views.Ui;

/// <summary>
/// An invisible pointer target shaped by a 2D collider in the world: a screen point hits it when the
/// event camera's world point there (at depth 0) lies inside the collider. Without a collider it is an
/// ordinary rectangle target.
/// </summary>
public sealed class RaycastTarget2D : Graphic
{
    public Collider2D? _collider2D { get; init; }

    /// <summary>The camera that turns screen points into world points; the main camera when unset.</summary>
    public Camera? _eventCamera { get; init; }

    public override bool Raycast(Vector2 screenPoint)
    {
        if (!_collider2D.IsAlive()) return base.Raycast(screenPoint);
        var camera = _eventCamera.IsAlive() ? _eventCamera : Camera.Main;
        if (camera is null) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        return _collider2D.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
