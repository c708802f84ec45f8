/*
 * Condenses pointer events into state that is polled instead of queued. The handlers set one-shot
 * flags, the lasting states dragging and pressing, and the latest position and drag vectors;
 * per-frame code reads them and then calls ClearInput. Initialize picks the rectangle and the side
 * lengths that drag distances are divided by.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Views.Ui;

/// <summary>
/// Turns the pointer events on a full-screen rectangle into flags and vectors that per-frame code reads
/// and clears once per frame. Several events of one kind between two clears leave one true flag.
/// </summary>
public sealed class ScreenInputPoller : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Chooses the divisor for drags: one side for both axes, which keeps the drag's direction
    /// while unclamped, or with ScreenSize each axis by its own side. On 1080 × 1920, a horizontal
    /// delta of 108 gives 0.1 with ScreenWidth and 0.05625 with ScreenHeight.
    /// </summary>
    public enum NormalizeBase
    {
        ScreenWidth = 0,
        ScreenHeight = 1,
        ScreenSize = 2,
    }

    RectTransform? _rectTransform;
    NormalizeBase _normalizeBase;

    public bool beginDrag { get; private set; }
    public bool dragged { get; private set; }
    public bool endDrag { get; private set; }
    public bool dragging { get; private set; }
    public bool pointerClick { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public bool pressing { get; private set; }
    public Vector2 normalizedDelta { get; private set; }
    public Vector2 dragVector { get; private set; }
    public Vector2 normalizedDragVector { get; private set; }
    public Vector2 screenPosition { get; private set; }
    public RectF rect => _rectTransform?.Rect ?? default;

    public void Initialize(NormalizeBase normalizeBase)
    {
        if (Transform is RectTransform rt) _rectTransform = rt;
        _normalizeBase = normalizeBase;
    }

    public float GetNormalizeBaseWidth() => _normalizeBase == NormalizeBase.ScreenHeight ? rect.Height : rect.Width;

    public float GetNormalizeBaseHeight() => _normalizeBase == NormalizeBase.ScreenWidth ? rect.Width : rect.Height;

    /// <summary>
    /// Must run after the frame's readers, or they miss the one-shot flags. It leaves dragging and
    /// pressing alone, since only their ending events may reset those.
    /// </summary>
    public void ClearInput()
    {
        // The drag vectors outlive the end event until this clear, so the frame that sees endDrag
        // can still read them.
        if (endDrag)
        {
            dragVector = Vector2.Zero;
            normalizedDragVector = Vector2.Zero;
            screenPosition = Vector2.Zero;
        }
        // A held pointer keeps its position through frames without events.
        if (!pressing) screenPosition = Vector2.Zero;
        beginDrag = dragged = endDrag = pointerClick = pointerDown = pointerUp = false;
        normalizedDelta = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        beginDrag = true;
        dragging = true;
        screenPosition = data.Position;
    }

    public void OnDrag(PointerEventData data)
    {
        dragged = true;
        dragging = true;
        screenPosition = data.Position;
        var w = GetNormalizeBaseWidth();
        var h = GetNormalizeBaseHeight();
        normalizedDelta = Normalize(data.Delta, w, h);
        // Measured from the press point, so it is the whole displacement so far, while
        // normalizedDelta covers just this event's movement.
        dragVector = data.Position - data.PressPosition;
        normalizedDragVector = Normalize(dragVector, w, h);
    }

    public void OnEndDrag(PointerEventData data)
    {
        endDrag = true;
        dragging = false;
        screenPosition = data.Position;
        dragVector = data.Position - data.PressPosition;
    }

    public void OnPointerClick(PointerEventData data)
    {
        pointerClick = true;
        screenPosition = data.Position;
    }

    public void OnPointerDown(PointerEventData data)
    {
        pointerDown = true;
        pressing = true;
        screenPosition = data.Position;
    }

    public void OnPointerUp(PointerEventData data)
    {
        pointerUp = true;
        pressing = false;
        screenPosition = data.Position;
    }

    /// <summary>
    /// Movement longer than the base side saturates at 1 or -1, separately per axis.
    /// </summary>
    static Vector2 Normalize(Vector2 v, float w, float h) =>
        new(Math.Clamp(v.X / w, -1f, 1f), Math.Clamp(v.Y / h, -1f, 1f));
}
