using System.Numerics;

namespace Sorvelle;

/// <summary>Where spawned bubbles appear: an axis-aligned box in the level's space.</summary>
public sealed record SpawnBox(Vector2 center, Vector2 size);
