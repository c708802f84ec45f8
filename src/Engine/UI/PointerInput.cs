using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>One raw pointer event in screen pixels (y up), as the backend or a test reports it.</summary>
public readonly record struct PointerInput(PointerAction Action, int PointerId, Vector2 Position, Vector2 ScrollDelta = default);
