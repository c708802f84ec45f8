using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>What a 2D ray cast hit: the collider, the point and surface normal in world space, and the distance.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance);
