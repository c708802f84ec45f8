using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// Pans an orthographic view by dragging or a gamepad's right stick, and zooms it by pinching, the mouse
/// wheel (towards the point under the pointer) or the gamepad's triggers. Pointers that
/// were pressed on a UI raycast target (an invest button, a header button) are left to the UI. Raises
/// <see cref="Swiped"/> once per gesture, when a drag passes the drag threshold, a pinch starts, the
/// wheel zooms, or the stick or a trigger starts steering.
/// </summary>
public sealed class PanAndZoomControl : Component
{
    readonly Dictionary<int, Vector2> _tracked = new();
    bool _gestureReported;
    float? _pinchDistance;

    public IPanZoomTarget? Target { get; set; }
    public float MinSize { get; set; } = 2f;
    public float MaxSize { get; set; } = 40f;

    /// <summary>Zoom factor per wheel step: 0.1 shrinks the size by 10 %.</summary>
    public float WheelZoomStep { get; set; } = 0.1f;

    /// <summary>
    /// When set, the view stays on this world rectangle: a view smaller than it never shows past its
    /// edges, and a larger view keeps all of it in sight.
    /// </summary>
    public RectF? Bounds { get; set; }

    public event Action? Swiped;

    protected internal override void Update()
    {
        if (Target is null) return;
        var ui = UiSystem.For(GameObject.Host);
        var screenHeight = Math.Max(1, GameObject.Host.Device.RenderHeight);

        var active = ui.Pointers.Where(p => p.IsPressed && p.PressRaycastTarget is null).ToList();
        foreach (var id in _tracked.Keys.ToArray())
            if (active.All(p => p.PointerId != id)) _tracked.Remove(id);
        if (active.Count == 0)
        {
            _gestureReported = false;
            _pinchDistance = null;
        }

        if (active.Count == 1)
        {
            _pinchDistance = null;
            var p = active[0];
            if (_tracked.TryGetValue(p.PointerId, out var last) && last != p.Position)
            {
                if ((p.Position - p.PressPosition).Length() >= ui.DragThreshold) Report();
                var unitsPerPixel = 2 * Target.OrthographicSize / screenHeight;
                var move = (p.Position - last) * unitsPerPixel;
                Move(new Vector3(-move, 0));
            }
        }
        else if (active.Count >= 2)
        {
            var a = active[0].Position;
            var b = active[1].Position;
            var distance = (a - b).Length();
            if (_pinchDistance is { } before && distance > 1 && before > 1)
            {
                Report();
                Zoom(before / distance);
            }
            _pinchDistance = distance;
        }
        foreach (var p in active) _tracked[p.PointerId] = p.Position;

        var wheel = ui.UnhandledScroll.Y;
        if (wheel != 0)
        {
            Swiped?.Invoke();
            var before = Target.OrthographicSize;
            Zoom(MathF.Pow(1 - WheelZoomStep, wheel));
            // Keep the world point under the pointer where it is on screen.
            var centre = new Vector2(GameObject.Host.Device.RenderWidth, screenHeight) / 2;
            var offset = (ui.PointerPosition - centre) * (2f / screenHeight);
            Move(new Vector3(offset * (before - Target.OrthographicSize), 0));
        }
        Steer(ui.Gamepad);
    }

    /// <summary>View heights a fully tilted right stick pans per second.</summary>
    public float StickPanSpeed { get; set; } = 0.8f;

    /// <summary>How many times smaller a fully pulled right trigger makes the view each second (the left one larger).</summary>
    public float TriggerZoomPerSecond { get; set; } = 2.5f;

    const float StickDeadZone = 0.2f;
    const float TriggerDeadZone = 0.1f;
    bool _steering;

    /// <summary>The gamepad's right stick pans, its triggers zoom; on the unscaled clock, so a pause does not freeze the view.</summary>
    void Steer(Gamepad pad)
    {
        var stick = new Vector2(pad.Axis(PadAxis.RightX), pad.Axis(PadAxis.RightY));
        if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
        var zoom = pad.Axis(PadAxis.RightTrigger) - pad.Axis(PadAxis.LeftTrigger);
        if (MathF.Abs(zoom) < TriggerDeadZone) zoom = 0;
        if (stick == Vector2.Zero && zoom == 0)
        {
            _steering = false;
            return;
        }
        if (!_steering) Swiped?.Invoke();
        _steering = true;
        var dt = GameObject.Host.Clock.UnscaledDeltaTime;
        if (zoom != 0) Zoom(MathF.Pow(TriggerZoomPerSecond, -zoom * dt));
        if (stick != Vector2.Zero) Move(new Vector3(stick * (2 * Target!.OrthographicSize * StickPanSpeed * dt), 0));
    }

    void Report()
    {
        if (_gestureReported) return;
        _gestureReported = true;
        Swiped?.Invoke();
    }

    void Zoom(float factor)
    {
        var (from, fromSize) = (Target!.Position, Target.OrthographicSize);
        Target.OrthographicSize = Math.Clamp(Target.OrthographicSize * factor, MinSize, MaxSize);
        KeepOnBounds(from, fromSize);
    }

    void Move(Vector3 delta)
    {
        var (from, fromSize) = (Target!.Position, Target.OrthographicSize);
        Target.Position += delta;
        KeepOnBounds(from, fromSize);
    }

    float Aspect
    {
        get
        {
            var device = GameObject.Host.Device;
            return Math.Max(1, device.RenderWidth) / (float)Math.Max(1, device.RenderHeight);
        }
    }

    /// <summary>The orthographic size at which the whole of <see cref="Bounds"/> is in view; 0 without bounds.</summary>
    public float SizeShowingBounds => Bounds is { } b ? MathF.Max(b.Height / 2, b.Width / 2 / Aspect) : 0f;

    // A view that others moved off the bounds (a focus glide) is not thrown back: the gesture may bring
    // it back, and never take it further off than it was.
    void KeepOnBounds(Vector3 from, float fromSize)
    {
        if (Bounds is not { } b) return;
        var p = Target!.Position;
        var (size, aspect) = (Target.OrthographicSize, Aspect);
        var kept = new Vector3(
            Keep(p.X, from.X, b.X, b.Width, fromSize * aspect, size * aspect),
            Keep(p.Y, from.Y, b.Y, b.Height, fromSize, size), p.Z);
        if (kept != p) Target.Position = kept;
    }

    // The range of the view's centre on one axis: between the two limits, whichever order they come in
    // (a view larger than the bounds swaps them, and the bounds may then move within the view but not
    // leave it), widened by how far off it the view was before.
    static float Keep(float value, float from, float min, float size, float fromHalf, float half)
    {
        var (low0, high0) = Range(min, size, fromHalf);
        var (low, high) = Range(min, size, half);
        return Math.Clamp(value, low - MathF.Max(0, low0 - from), high + MathF.Max(0, from - high0));
    }

    static (float Low, float High) Range(float min, float size, float half) =>
        (MathF.Min(min + half, min + size - half), MathF.Max(min + half, min + size - half));
}
