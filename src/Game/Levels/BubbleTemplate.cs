using System.Numerics;

namespace Sorvelle;

/// <summary>
/// A bubble placed by the template. <see cref="random"/> bubbles draw their value when the level adds them;
/// <see cref="code"/> is used by code-number levels only (none: drawn when added).
/// </summary>
public sealed record BubbleTemplate(Vector2 position, int mergeValue, bool random, int? code, int priority);
