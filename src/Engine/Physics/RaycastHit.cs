using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>What a ray cast from a 3D ray hit; all zero, without a collider, when it hit nothing.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoord, Collider2D? Collider);
