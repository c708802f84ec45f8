using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// The UI of one host: canvases, and the dispatch of pointer input. At frame step 1 it polls the input
/// source, then dispatches every queued raw event in order to the topmost raycast target under it:
/// the handler of each kind is the first object, walking up from the target, with a handler of that kind.
/// A click fires on release over the object that took the press. Drags go to the first ancestor with a
/// drag handler once the pointer has moved <see cref="DragThreshold"/> pixels; when that is not the
/// pressed object, the press loses its click (a button inside a scrolling list does not fire).
/// </summary>
public sealed class UiSystem : IEngineModule
{
    readonly EngineHost _host;
    readonly List<Canvas> _canvases = new();
    readonly Queue<PointerInput> _queue = new();
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<Graphic> _graphicsScratch = new();
    readonly List<Canvas> _canvasScratch = new();
    bool _canvasOrderDirty;

    UiSystem(EngineHost host) => _host = host;

    public static UiSystem For(EngineHost host) => host.GetModule<UiSystem>() ?? host.AddModule(new UiSystem(host));

    public IInputSource? InputSource { get; set; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The mouse position (or the last pointer's), in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Raised when the player asks to back out of the current screen (Escape on desktop), unless a modal panel takes it.</summary>
    public event Action? BackRequested;

    /// <summary>Raised for each key but Escape pressed this frame, unless a modal panel is open: then only the panel hears keys.</summary>
    public event Action<GameKey>? KeyPressed;

    /// <summary>
    /// Raised when a held key is let go (Enter and Space from the keyboard, A on a gamepad), whatever panel is
    /// open: a release only ends what a press began, such as a held invest button.
    /// </summary>
    public event Action<GameKey>? KeyReleased;

    /// <summary>
    /// Raised for a screen's own shortcut keys (letters, digits, with Ctrl or Shift), unless a modal panel is
    /// open. The game's keys never arrive here unless Ctrl is held with them.
    /// </summary>
    public event Action<Shortcut>? ShortcutPressed;

    /// <summary>The gamepad's state; its buttons also arrive as keys.</summary>
    public Gamepad Gamepad { get; } = new();

    /// <summary>
    /// True from a navigation key (arrows, Tab, Enter, Space, a gamepad direction) until the pointer next moves
    /// or presses: screens show their keyboard focus only while it holds, so a mouse player never sees it.
    /// </summary>
    public bool NavigatingByKeys { get; private set; }

    readonly Queue<(GameKey Key, bool Down, bool Derived)> _keys = new();
    readonly Queue<PadInput> _pads = new();
    readonly List<ModalPanel> _modals = new();

    /// <summary>The modal panel opened last of those still open: the one keys go to.</summary>
    /// <remarks>Drawn on top wins: the highest canvas order, then the one opened last.</remarks>
    public ModalPanel? TopModal
    {
        get
        {
            ModalPanel? top = null;
            var topOrder = int.MinValue;
            foreach (var panel in _modals)
            {
                // A panel destroyed this frame leaves the list only at the end of the frame.
                if (panel.IsDestroyed) continue;
                var order = CanvasOrderOf(panel);
                if (top is not null && order < topOrder) continue;
                top = panel;
                topOrder = order;
            }
            return top;
        }
    }

    static int CanvasOrderOf(Component c)
    {
        var order = 0;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) order = canvas.SortOrder;
        return order;
    }

    public bool IsModalOpen => TopModal is not null;

    internal void OpenModal(ModalPanel panel)
    {
        _modals.Remove(panel);
        _modals.Add(panel);
    }

    internal void CloseModal(ModalPanel panel) => _modals.Remove(panel);

    /// <summary>Told about every known pointer once per frame after dispatch, hit or not (an observer that never reports a hit).</summary>
    public event Action<PointerEventData>? PointerObserved;

    /// <summary>
    /// Every raw event as it is dispatched, from the backend or injected (the bot's taps): what an input
    /// recording stores, so that playing the events back in their frames repeats the session.
    /// </summary>
    public event Action<PointerInput>? InputTaken;

    /// <summary>Every key (Escape included) as it is dispatched, for the input recording; keys a gamepad made are recorded as its events instead.</summary>
    public event Action<GameKey>? KeyTaken;

    /// <summary>Every key release from the keyboard, for the input recording.</summary>
    public event Action<GameKey>? KeyReleaseTaken;

    /// <summary>Every raw gamepad event as it is dispatched, for the input recording.</summary>
    public event Action<PadInput>? PadTaken;

    /// <summary>Wheel movement this frame that no scroll handler took.</summary>
    public Vector2 UnhandledScroll { get; private set; }

    /// <summary>The pointers the system knows, pressed or not.</summary>
    public IEnumerable<PointerEventData> Pointers => _pointers.Values;

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_canvasOrderDirty)
            {
                var ordered = _canvases.OrderBy(c => c.SortOrder).ToList();
                _canvases.Clear();
                _canvases.AddRange(ordered);
                _canvasOrderDirty = false;
            }
            return _canvases;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void MarkCanvasOrderDirty() => _canvasOrderDirty = true;

    public void Enqueue(PointerInput input) => _queue.Enqueue(input);

    /// <summary>A press and release at one screen point, dispatched with the next frame's input.</summary>
    public void EnqueueTap(Vector2 screenPoint, int pointerId = 0)
    {
        Enqueue(new PointerInput(PointerAction.Down, pointerId, screenPoint));
        Enqueue(new PointerInput(PointerAction.Up, pointerId, screenPoint));
    }

    public void RequestBack() => PressKey(GameKey.Escape);

    /// <summary>A key press, delivered with the next frame's input after the pointer and gamepad events.</summary>
    public void PressKey(GameKey key) => _keys.Enqueue((key, true, false));

    /// <summary>A shortcut key, delivered with the next frame's input after the game's keys.</summary>
    public void PressShortcut(Shortcut shortcut) => _shortcuts.Enqueue(shortcut);

    readonly Queue<Shortcut> _shortcuts = new();

    /// <summary>A held key let go, delivered with the next frame's input.</summary>
    public void ReleaseKey(GameKey key) => _keys.Enqueue((key, false, false));

    /// <summary>A raw gamepad event, delivered with the next frame's input.</summary>
    public void EnqueuePad(PadInput input) => _pads.Enqueue(input);

    /// <summary>Lets go of every gamepad button and axis, as an unplugged pad does.</summary>
    public void ResetGamepad() => Gamepad.Reset(this);

    /// <summary>
    /// Polls <paramref name="source"/> and hands back what it gave instead of delivering it: a playback that
    /// owns the input still sees the player's own (to stop on a tap). What others queued stays queued.
    /// </summary>
    public PolledInput TakeFrom(IInputSource source)
    {
        var (pointers, keys, pads) = (_queue.Count, _keys.Count, _pads.Count);
        source.Poll(this);
        var taken = new PolledInput(
            Split(_queue, pointers),
            Split(_keys, keys).Where(k => !k.Derived).Select(k => (k.Key, k.Down)).ToList(),
            Split(_pads, pads));
        return taken;
    }

    /// <summary>Takes the items past the first <paramref name="keep"/> out of the queue, keeping those in order.</summary>
    static List<T> Split<T>(Queue<T> queue, int keep)
    {
        var all = queue.ToList();
        queue.Clear();
        foreach (var item in all.Take(keep)) queue.Enqueue(item);
        return all.Skip(keep).ToList();
    }

    internal void PressDerivedKey(GameKey key) => _keys.Enqueue((key, true, true));
    internal void ReleaseDerivedKey(GameKey key) => _keys.Enqueue((key, false, true));

    void IEngineModule.OnInput()
    {
        UnhandledScroll = Vector2.Zero;
        InputSource?.Poll(this);
        FitCanvases();
        while (_queue.Count > 0)
        {
            var input = _queue.Dequeue();
            InputTaken?.Invoke(input);
            if (input.Action is PointerAction.Move or PointerAction.Down) NavigatingByKeys = false;
            Dispatch(input);
        }
        while (_pads.Count > 0)
        {
            var pad = _pads.Dequeue();
            PadTaken?.Invoke(pad);
            Gamepad.Apply(pad, this);
        }
        Gamepad.Update(_host.Clock.UnscaledDeltaTime, this);
        while (_keys.Count > 0)
        {
            var (key, down, derived) = _keys.Dequeue();
            if (!down)
            {
                if (!derived) KeyReleaseTaken?.Invoke(key);
                Notify(KeyReleased, key);
                continue;
            }
            if (!derived) KeyTaken?.Invoke(key);
            if (key is GameKey.Up or GameKey.Down or GameKey.Left or GameKey.Right or GameKey.Tab or GameKey.Enter or GameKey.Space) NavigatingByKeys = true;
            DispatchKey(key);
        }
        while (_shortcuts.Count > 0)
        {
            var shortcut = _shortcuts.Dequeue();
            if (TopModal is not null) continue;
            try { ShortcutPressed?.Invoke(shortcut); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        if (PointerObserved is { } observed)
            foreach (var p in _pointers.Values.ToArray())
            {
                try { observed(p); }
                catch (Exception e) { _host.Log.Exception(e); }
            }
    }

    void Notify(Action<GameKey>? handlers, GameKey key)
    {
        try { handlers?.Invoke(key); }
        catch (Exception e) { _host.Log.Exception(e); }
    }

    void DispatchKey(GameKey key)
    {
        try
        {
            if (TopModal is { } modal) modal.HandleKey(key);
            else if (key == GameKey.Escape) BackRequested?.Invoke();
            else KeyPressed?.Invoke(key);
        }
        catch (Exception e) { _host.Log.Exception(e); }
    }

    void IEngineModule.OnSceneUnloaded(SceneInstance scene)
    {
        // Presses on objects of the old scene must not reach the next one.
        foreach (var p in _pointers.Values) ResetPress(p);
    }

    /// <summary>Sizes every canvas to the render resolution.</summary>
    public void FitCanvases()
    {
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++) canvases[i].FitScreen();
    }

    /// <summary>Fills <paramref name="result"/> with the root canvases (not nested in another canvas) in draw order.</summary>
    public void GetRootCanvases(List<Canvas> result)
    {
        result.Clear();
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var nested = false;
            for (var t = c.Transform.Parent; t is not null && !nested; t = t.Parent)
                nested = t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true };
            if (!nested) result.Add(c);
        }
    }

    /// <summary>Every active graphic of a canvas in draw order (depth-first, siblings in order).</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> result) => Collect(canvas.Transform, result);

    static void Collect(Transform t, List<Graphic> result)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.ComponentList)
            if (c is Graphic g && g.IsActiveAndEnabled) result.Add(g);
        foreach (var child in t.ChildList) Collect(child, result);
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var canvases = _canvasScratch;
        GetRootCanvases(canvases);
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            _graphicsScratch.Clear();
            CollectGraphics(canvases[ci], _graphicsScratch);
            for (var i = _graphicsScratch.Count - 1; i >= 0; i--)
            {
                var g = _graphicsScratch[i];
                if (g.RaycastTarget && g.GroupsAllowRaycasts && g.Raycast(screenPoint)) return g.GameObject;
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up with a handler of that kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HandlerOn<T>(t.GameObject) is not null) return t.GameObject;
        return null;
    }

    static T? HandlerOn<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (c is T h && c.IsActiveAndEnabled) return h;
        return null;
    }

    void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }

    PointerEventData PointerFor(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerEventData { PointerId = id };
        return p;
    }

    void Dispatch(PointerInput input)
    {
        var p = PointerFor(input.PointerId);
        p.Delta = input.Position - p.Position;
        p.Position = input.Position;
        p.Used = false;
        PointerPosition = input.Position;

        switch (input.Action)
        {
            case PointerAction.Down: Press(p); break;
            case PointerAction.Move: Move(p); break;
            case PointerAction.Up: Release(p); break;
            case PointerAction.Scroll: Scroll(p, input.ScrollDelta); break;
        }
    }

    void Press(PointerEventData p)
    {
        if (p.IsPressed) Release(p);
        p.Delta = Vector2.Zero;
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.EligibleForClick = true;
        p.Dragging = false;
        var hit = Raycast(p.Position);
        p.CurrentRaycastTarget = hit;
        p.PressRaycastTarget = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        Send<IPointerDownHandler>(down, p, static (h, d) => h.OnPointerDown(d));
        p.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
        p.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    void Move(PointerEventData p)
    {
        p.CurrentRaycastTarget = Raycast(p.Position);
        if (!p.IsPressed || p.PointerDrag is null) return;
        if (!p.Dragging)
        {
            if ((p.Position - p.PressPosition).Length() < DragThreshold) return;
            p.Dragging = true;
            if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
            {
                Send<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
                p.EligibleForClick = false;
                p.PointerPress = null;
            }
            Send<IBeginDragHandler>(p.PointerDrag, p, static (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(p.PointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData p)
    {
        if (!p.IsPressed) return;
        var hit = Raycast(p.Position);
        p.CurrentRaycastTarget = hit;
        p.IsPressed = false;
        Send<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        if (p.EligibleForClick && clickTarget is not null && clickTarget == p.PointerPress)
            Send<IPointerClickHandler>(clickTarget, p, static (h, d) => h.OnPointerClick(d));
        if (p.Dragging) Send<IEndDragHandler>(p.PointerDrag, p, static (h, d) => h.OnEndDrag(d));
        ResetPress(p);
    }

    static void ResetPress(PointerEventData p)
    {
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.PressRaycastTarget = null;
    }

    void Scroll(PointerEventData p, Vector2 delta)
    {
        p.Delta = Vector2.Zero;
        p.ScrollDelta = delta;
        var hit = Raycast(p.Position);
        p.CurrentRaycastTarget = hit;
        var target = FindHandler<IScrollHandler>(hit);
        if (target is null) UnhandledScroll += delta;
        else Send<IScrollHandler>(target, p, static (h, d) => h.OnScroll(d));
    }
}
