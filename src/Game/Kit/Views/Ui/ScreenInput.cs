/*
 * Turns UI pointer callbacks into a queue of records that other code polls once per frame. Each
 * handler passes its event to OnFireInput, which has Translate build a record and then appends it
 * to the queue. Initialize must run first, because it supplies the camera and opens the queue.
 * Readers take the records through hasInput, latestLevelInput or the whole collection, and the
 * owner then calls ManualLateUpdateForClearInputs to empty it. The drag handlers can also move two
 * debug marks, which have no effect on the records.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Views.Ui;

/// <summary>
/// Keeps every pointer event on its full-screen rectangle as a record with a world ray cast, oldest
/// first, until the late-frame clear. Events before <see cref="Initialize"/> are dropped.
/// </summary>
public sealed class ScreenInput : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// None belongs to the empty record from TranslateEmpty; the six handlers pass the other
    /// values.
    /// </summary>
    public enum EventType
    {
        None = 0,
        BeginDrag = 1,
        Drag = 2,
        EndDrag = 3,
        PointerClick = 4,
        PointerDown = 5,
        PointerUp = 6,
    }

    /// <summary>One pointer event as it arrived, with what the ray through the pointer hit.</summary>
    public sealed class Data
    {
        /// <summary>
        /// The properties have no setters, so a record kept by a reader stays unchanged after the
        /// queue is cleared.
        /// </summary>
        public Data(EventType eventType, Vector2 deltaFromPrevFrame, Vector2 normalizedDeltaFromPrevFrame,
            Vector2 position, Vector2 clickedPosition, RaycastHit raycastHit, bool hit)
        {
            this.eventType = eventType;
            this.deltaFromPrevFrame = deltaFromPrevFrame;
            this.normalizedDeltaFromPrevFrame = normalizedDeltaFromPrevFrame;
            this.position = position;
            this.clickedPosition = clickedPosition;
            this.raycastHit = raycastHit;
            this.hit = hit;
        }

        public EventType eventType { get; }
        public Vector2 deltaFromPrevFrame { get; }
        public Vector2 normalizedDeltaFromPrevFrame { get; }
        public Vector2 position { get; }
        public Vector2 clickedPosition { get; }
        public RaycastHit raycastHit { get; }
        /// <summary>
        /// Check this before reading raycastHit, which holds no real hit when this is false.
        /// </summary>
        public bool hit { get; }
        public bool isPointerDown => eventType == EventType.PointerDown;
        public bool isPointerUp => eventType == EventType.PointerUp;
    }

    public bool _enabledDebugView { get; init; }
    public RectTransform? _beginPositionMarkForDebug { get; init; }
    public RectTransform? _dragPositionMarkForDebug { get; init; }
    /// <summary>
    /// Set only in Initialize and true only when both marks are assigned, which is what lets the
    /// drag handlers use them without null checks.
    /// </summary>
    bool _hasDebugUi;
    Camera? _camera;
    float _rayCastDistance;
    RectTransform? _rectTransform;
    readonly Queue<Data> _inputsSincePrevManualUpdate = new();
    bool _initialized;

    public bool hasInput => _inputsSincePrevManualUpdate.Count > 0;
    /// <summary>
    /// This is the live queue, not a copy: it empties at the clear, and an event arriving during a
    /// foreach would invalidate the enumeration.
    /// </summary>
    public IReadOnlyCollection<Data> allInputsSincePrevManualUpdate => _inputsSincePrevManualUpdate;

    /// <summary>The oldest record since the last clear, or an empty one.</summary>
    public Data latestLevelInput => _inputsSincePrevManualUpdate.TryPeek(out var first) ? first : TranslateEmpty();

    /// <summary>
    /// A second call swaps the camera and hides the marks again but keeps the records already
    /// queued.
    /// </summary>
    public void Initialize(Camera camera)
    {
        if (Transform is RectTransform rt) _rectTransform = rt;
        _camera = camera;
        _rayCastDistance = float.PositiveInfinity;
        _hasDebugUi = _beginPositionMarkForDebug is not null && _dragPositionMarkForDebug is not null;
        if (_hasDebugUi)
        {
            _beginPositionMarkForDebug!.GameObject.SetActive(false);
            _dragPositionMarkForDebug!.GameObject.SetActive(false);
        }
        _initialized = true;
    }

    /// <summary>
    /// Nothing in this class calls it. Run it after the frame's readers: earlier they would miss
    /// events, and without it old records stay at the front and the queue keeps growing.
    /// </summary>
    public void ManualLateUpdateForClearInputs() => _inputsSincePrevManualUpdate.Clear();

    public void OnFireInput(EventType eventType, PointerEventData data)
    {
        if (_initialized) _inputsSincePrevManualUpdate.Enqueue(Translate(eventType, data));
    }

    public Data Translate(EventType eventType, PointerEventData data)
    {
        // The ray follows the pointer as it is now, which may be past this event's own position.
        var hit = default(RaycastHit);
        var didHit = false;
        // Without a live camera the event is still recorded, with hit false and a default
        // raycastHit.
        if (_camera.IsAlive())
        {
            var pointer = UiSystem.For(EngineHost.Current).PointerPosition;
            didHit = Physics.Raycast(_camera.ScreenPointToRay(new Vector3(pointer, 0)), out hit, _rayCastDistance);
        }
        var rect = _rectTransform?.Rect ?? default;
        // Half the delta as a share of the rectangle's size, per axis: 100 units across a width of
        // 1000 gives 0.05, and the clamp takes effect only beyond twice the width.
        var normalized = new Vector2(
            Math.Clamp(data.Delta.X / rect.Width * 0.5f, -1f, 1f),
            Math.Clamp(data.Delta.Y / rect.Height * 0.5f, -1f, 1f));
        return new Data(eventType, data.Delta, normalized, data.Position, data.PressPosition, hit, didHit);
    }

    /// <summary>
    /// Makes a new object per call, so recognise an empty record by its None type and not by
    /// reference.
    /// </summary>
    public static Data TranslateEmpty() => new(EventType.None, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, default, false);

    public void OnBeginDrag(PointerEventData data)
    {
        OnFireInput(EventType.BeginDrag, data);
        if (!ShowsDebugMarks) return;
        _beginPositionMarkForDebug!.GameObject.SetActive(true);
        // Uses the press position, since the pointer may already have moved by the time the drag
        // begins.
        _beginPositionMarkForDebug.Position = new Vector3(data.PressPosition, 0);
    }

    public void OnDrag(PointerEventData data)
    {
        OnFireInput(EventType.Drag, data);
        if (!ShowsDebugMarks) return;
        _dragPositionMarkForDebug!.GameObject.SetActive(true);
        _dragPositionMarkForDebug.Position = new Vector3(data.Position, 0);
    }

    public void OnEndDrag(PointerEventData data)
    {
        OnFireInput(EventType.EndDrag, data);
        if (!ShowsDebugMarks) return;
        _beginPositionMarkForDebug!.GameObject.SetActive(false);
        _dragPositionMarkForDebug!.GameObject.SetActive(false);
    }

    public void OnPointerClick(PointerEventData data) => OnFireInput(EventType.PointerClick, data);
    public void OnPointerDown(PointerEventData data) => OnFireInput(EventType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => OnFireInput(EventType.PointerUp, data);

    /// <summary>
    /// False until Initialize has run, whatever the inspector flag says, because _hasDebugUi starts
    /// out false.
    /// </summary>
    bool ShowsDebugMarks => _enabledDebugView && _hasDebugUi;
}
