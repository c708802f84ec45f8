using System.Numerics;

namespace Sorvelle;

/// <summary>
/// A rope held at <see cref="anchor"/> from which <see cref="bubbles"/> hang; <see cref="path"/> is the
/// rope at rest, from the anchor down to the hanging bubbles. It breaks once a hanging bubble's merge
/// value reaches <see cref="breakValue"/>.
/// </summary>
public sealed record ChainTemplate(Vector2 anchor, IReadOnlyList<Vector2> path, IReadOnlyList<BubbleTemplate> bubbles, int breakValue);
