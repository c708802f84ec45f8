using System.Numerics;

namespace Sorvelle;

/// <summary>A tap at a bubble at rest, with what its merge makes.</summary>
public readonly record struct TapOption(Vector2 screen, int made, int size, int progress);
