using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>Queries and settings of the running host's 2D physics.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>Every layer but the one for objects that ignore rays.</summary>
    public const int DefaultRaycastLayers = ~(1 << GameObject.IgnoreRaycastLayer);

    /// <summary>The length of an "unlimited" ray; Aether casts finite segments only.</summary>
    public const float MaxRayLength = 10_000f;

    /// <summary>Directions no longer than this count as zero (the point query alone).</summary>
    public const float MinDirectionLength = 1e-5f;

    static Physics2DModule Module => Physics2DModule.Of(EngineHost.Current);

    public static Vector2 Gravity
    {
        get => Module.Gravity;
        set => Module.Gravity = value;
    }

    /// <inheritdoc cref="Physics2DModule.Raycast"/>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Module.Raycast(origin, direction, distance, layerMask);

    /// <inheritdoc cref="Physics2DModule.OverlapPoint"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        Module.OverlapPoint(point, layerMask);
}
