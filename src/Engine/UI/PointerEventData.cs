using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>What a pointer handler learns: where the pointer is, how it moved, where it was pressed.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since this pointer's previous event.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event: y positive when the wheel turns away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>True from the press until a drag starts on another object than the pressed one.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>The topmost raycast target under the press.</summary>
    public GameObject? PressRaycastTarget { get; internal set; }

    /// <summary>The object that handled the press (down or click handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives this press's drags, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer now.</summary>
    public GameObject? CurrentRaycastTarget { get; internal set; }

    /// <summary>Set by a handler to tell others the event was dealt with.</summary>
    public bool Used { get; set; }
}
