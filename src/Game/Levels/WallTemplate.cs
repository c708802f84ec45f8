using System.Numerics;

namespace Sorvelle;

/// <summary>A static wall segment the level brings in addition to the scene's walls and floor.</summary>
public sealed record WallTemplate(Vector2 from, Vector2 to, float thickness);
