/*
 * Checks how ScreenInput turns UI pointer events into queued records, each with a world raycast
 * result and a normalised drag delta. The constructor builds a headless game with an orthographic
 * camera and an input surface stretched over the canvas; xUnit constructs the class anew for each
 * test, so no queue carries over. Two tests enqueue taps on the UiSystem, step a frame to deliver
 * them and read the records, while the other two call the translation and the predicates directly.
 * Each test that needs the camera passes it to Initialize itself, because what happens before that
 * call is also tested.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using GameKit.Scripts.Views.Ui;

namespace BlobMerge.Game.Tests.Kit;

public sealed class ScreenInputTests : IDisposable
{
    readonly TestHost _t = new();
    readonly Camera _camera;
    readonly ScreenInput _input;

    public ScreenInputTests()
    {
        var cameraObject = new GameObject("camera");
        // Ten units in front of the z = 0 plane where the raycast target stands; the expected hit
        // distance depends on this number.
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Orthographic = true;
        var canvas = GameObject.CreateUi("canvas");
        canvas.AddComponent<Canvas>();
        var surface = GameObject.CreateUi("input", canvas.Transform);
        surface.RectTransform.Stretch();
        surface.AddComponent<RaycastArea>();
        _input = surface.AddComponent<ScreenInput>();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The screen's middle in pixels. The camera stands at x = y = 0, so a ray through this point
    /// runs along the z axis and meets an object at the world origin.
    /// </summary>
    Vector2 Centre => new(_t.Host.Device.RenderWidth / 2f, _t.Host.Device.RenderHeight / 2f);

    [Fact]
    public void Events_before_initialise_are_dropped_and_later_ones_queue_oldest_first_until_the_clear()
    {
        var ui = UiSystem.For(_t.Host);
        // Without a camera there is nothing to cast a ray from, so this tap must leave the queue
        // empty and the latest input at its None default rather than throw.
        ui.EnqueueTap(Centre);
        _t.Step();
        Assert.False(_input.hasInput);
        Assert.Equal(ScreenInput.EventType.None, _input.latestLevelInput.eventType);
        Assert.False(_input.latestLevelInput.hit);

        _input.Initialize(_camera);
        ui.EnqueueTap(Centre);
        _t.Step();
        Assert.Equal(
            new[] { ScreenInput.EventType.PointerDown, ScreenInput.EventType.PointerUp, ScreenInput.EventType.PointerClick },
            _input.allInputsSincePrevManualUpdate.Select(d => d.eventType));
        // One tap yields three records in a single frame, yet latestLevelInput answers the oldest
        // of them, the press, and not the click that came last.
        Assert.True(_input.latestLevelInput.isPointerDown);
        Assert.Equal(Centre, _input.latestLevelInput.position);

        _input.ManualLateUpdateForClearInputs();
        Assert.False(_input.hasInput);
    }

    [Fact]
    public void Each_record_carries_what_the_ray_through_the_pointer_hit()
    {
        _input.Initialize(_camera);
        var target = new GameObject("target");
        target.AddComponent<CircleCollider2D>().Radius = 1f;
        var ui = UiSystem.For(_t.Host);
        ui.EnqueueTap(Centre);
        // The x works out to the render width minus 1, the last pixel column inside the surface,
        // so the tap is delivered but its ray passes outside the circle of radius 1.
        ui.EnqueueTap(Centre + new Vector2(_t.Host.Device.RenderWidth / 2f - 1, 0));
        _t.Step();

        var records = _input.allInputsSincePrevManualUpdate.Where(d => d.isPointerDown).ToList();
        Assert.Equal(2, records.Count);
        Assert.True(records[0].hit);
        Assert.Same(target.GetComponent<CircleCollider2D>(), records[0].raycastHit.Collider);
        // The ray starts on the near clip plane, not at the camera, so the ten units to the target
        // shrink by that plane's distance. The normal points back towards the camera.
        Assert.Equal(10f - _camera.NearClipPlane, records[0].raycastHit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -1), records[0].raycastHit.Normal);
        Assert.False(records[1].hit);
        Assert.Null(records[1].raycastHit.Collider);
    }

    [Fact]
    public void A_records_delta_is_halved_against_the_rectangle_before_the_clamp()
    {
        _input.Initialize(_camera);
        var data = new PointerEventData();
        // Reflection writes Delta straight into the event, so the test needs no real drag spread
        // over frames.
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(data, new Vector2(108, 192));
        var size = _input.GameObject.RectTransform.Rect.Size;
        var record = _input.Translate(ScreenInput.EventType.Drag, data);
        // A drag across the full width gives 0.5, so the clamp to 1 is reached at two widths.
        Assert.Equal(108 / size.X * 0.5f, record.normalizedDeltaFromPrevFrame.X, 5);
        Assert.Equal(192 / size.Y * 0.5f, record.normalizedDeltaFromPrevFrame.Y, 5);
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(data, new Vector2(-1e6f, 1e6f));
        Assert.Equal(new Vector2(-1, 1), _input.Translate(ScreenInput.EventType.Drag, data).normalizedDeltaFromPrevFrame);
    }

    [Fact]
    public void Each_event_type_predicate_holds_for_its_own_member_only()
    {
        var predicates = new (ScreenInput.EventType member, Func<ScreenInput.EventType, bool> test)[]
        {
            (ScreenInput.EventType.BeginDrag, e => e.IsBeginDrag()),
            (ScreenInput.EventType.Drag, e => e.IsDrag()),
            (ScreenInput.EventType.EndDrag, e => e.IsEndDrag()),
            (ScreenInput.EventType.PointerClick, e => e.IsPointerClick()),
            (ScreenInput.EventType.PointerDown, e => e.IsPointerDown()),
            (ScreenInput.EventType.PointerUp, e => e.IsPointerUp()),
        };
        // Crosses each predicate with every enum value, None included, so two predicates that
        // overlap fail with the offending pair named.
        foreach (var (member, test) in predicates)
            foreach (var value in Enum.GetValues<ScreenInput.EventType>())
                Assert.True(test(value) == (value == member), $"{member} predicate on {value}");
    }
}
