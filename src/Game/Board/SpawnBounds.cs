using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>An axis-aligned box in a level's local space where spawned bubbles appear.</summary>
public readonly record struct SpawnBounds(Vector3 center, Vector3 size)
{
    /// <summary>A uniform point of the box carried into world space by the level's transform.</summary>
    public Vector3 RandomWorldPoint(Transform level)
    {
        var worldCenter = level.TransformPoint(center);
        var worldSize = size * level.LossyScale;
        var random = EngineHost.Current.Random.Gameplay;
        var half = worldSize / 2;
        return new Vector3(
            random.Range(worldCenter.X - half.X, worldCenter.X + half.X),
            random.Range(worldCenter.Y - half.Y, worldCenter.Y + half.Y),
            random.Range(worldCenter.Z - half.Z, worldCenter.Z + half.Z));
    }
}
