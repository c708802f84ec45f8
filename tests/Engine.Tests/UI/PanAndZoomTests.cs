using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class PanAndZoomTests
{
    sealed class View : IPanZoomTarget
    {
        public Vector3 Position { get; set; }
        public float OrthographicSize { get; set; } = 10;
    }

    /// <summary>
    /// Swipes receives the frame number of each Swiped event; the tests look only at how many there
    /// are.
    /// </summary>
    static (PanAndZoomControl Control, View View, List<int> Swipes) Make(UiFixture ui)
    {
        var control = new GameObject("PanZoom").AddComponent<PanAndZoomControl>();
        var view = new View();
        control.Target = view;
        var swipes = new List<int>();
        control.Swiped += () => swipes.Add(ui.Host.Clock.FrameCount);
        return (control, view, swipes);
    }

    [Fact]
    public void Dragging_pans_against_the_pointer_and_swipes_once()
    {
        using var ui = new UiFixture();
        var (_, view, swipes) = Make(ui);
        // 960 pixels show 2 × 10 world units: 48 pixels per unit.
        ui.Drag(new Vector2(270, 300), new Vector2(270 - 96, 300 + 48), steps: 4);
        Assert.Equal(new Vector3(2, -1, 0), view.Position);
        Assert.Single(swipes);

        ui.Drag(new Vector2(100, 100), new Vector2(300, 100));
        Assert.Equal(2, swipes.Count);
    }

    [Fact]
    public void Drags_that_start_on_a_ui_target_leave_the_view_alone()
    {
        using var ui = new UiFixture();
        var (_, view, swipes) = Make(ui);
        var button = Ui.Panel("Invest", ui.Root, Color.White);
        // The button covers pixels 220 to 320 across, so the drag below starts on it and ends at
        // 400, outside it. Where the drag started is what counts.
        UiFixture.Place(button, new Vector2(540, 960), new Vector2(200, 200));
        ui.Drag(new Vector2(270, 480), new Vector2(400, 480));
        Assert.Equal(Vector3.Zero, view.Position);
        Assert.Empty(swipes);
    }

    [Fact]
    public void Wheel_and_pinch_zoom_within_limits()
    {
        using var ui = new UiFixture();
        var (control, view, swipes) = Make(ui);
        control.MinSize = 5;
        // One notch up takes the size from 10 to 9 and also raises Swiped.
        ui.Send(PointerAction.Scroll, new Vector2(270, 480), scroll: new Vector2(0, 1));
        Assert.Equal(9f, view.OrthographicSize, 4);
        Assert.Single(swipes);

        ui.Send(PointerAction.Down, new Vector2(200, 480), pointer: 1);
        ui.Send(PointerAction.Down, new Vector2(300, 480), pointer: 2);
        // The fingers go from 100 to 200 pixels apart, which would give 9 / 2 = 4.5; MinSize holds
        // it at 5.
        ui.Send(PointerAction.Move, new Vector2(150, 480), pointer: 1);
        ui.Send(PointerAction.Move, new Vector2(350, 480), pointer: 2);
        // Fingers twice as far apart halve the size, but not below the minimum.
        Assert.Equal(5f, view.OrthographicSize, 4);
    }

    [Fact]
    public void The_wheel_zooms_towards_the_point_under_the_pointer_and_stays_in_bounds()
    {
        using var ui = new UiFixture();
        var (control, view, _) = Make(ui);
        // 960 pixels show 2 × 10 units; the pointer is 96 px right of and 48 px above the centre: (2, 1) units off.
        var pointer = new Vector2(270 + 96, 480 + 48);
        ui.Send(PointerAction.Move, pointer);
        ui.Send(PointerAction.Scroll, pointer, scroll: new Vector2(0, 1));
        Assert.Equal(9f, view.OrthographicSize, 4);
        // The world point (2, 1) stays under the pointer: it is now 0.9 × (2, 1) from the new centre.
        Assert.Equal(2f - 0.9f * 2f, view.Position.X, 4);
        Assert.Equal(1f - 0.9f * 1f, view.Position.Y, 4);

        // A world of 40 × 60 units; the view is 2 × 9 units tall and 9 / 16 of that wide.
        control.Bounds = new RectF(-20, -30, 40, 60);
        control.MaxSize = control.SizeShowingBounds;
        Assert.Equal(20f / (540f / 960f), control.MaxSize, 3);
        ui.Drag(new Vector2(270, 480), new Vector2(270 - 4000, 480 - 4000));
        Assert.Equal(20f - 9f * 540f / 960f, view.Position.X, 3);
        Assert.Equal(30f - 9f, view.Position.Y, 3);
        // Zooming out about the far corner would grow the view past the world's corner: it is pulled back; fully
        // out, all of it is in sight.
        var corner = new Vector2(10, 10);
        for (var i = 0; i < 5; i++) ui.Send(PointerAction.Scroll, corner, scroll: new Vector2(0, -1));
        var halfWidth = view.OrthographicSize * 540f / 960f;
        Assert.Equal(20f - halfWidth, view.Position.X, 3);
        Assert.Equal(30f - view.OrthographicSize, view.Position.Y, 3);
        for (var i = 0; i < 40; i++) ui.Send(PointerAction.Scroll, pointer, scroll: new Vector2(0, -1));
        Assert.Equal(control.MaxSize, view.OrthographicSize, 4);
        halfWidth = view.OrthographicSize * 540f / 960f;
        Assert.True(view.Position.X - halfWidth <= -20f + 1e-3f && view.Position.X + halfWidth >= 20f - 1e-3f, $"view at {view.Position.X} ± {halfWidth}");
        Assert.True(view.Position.Y - view.OrthographicSize <= -30f + 1e-3f && view.Position.Y + view.OrthographicSize >= 30f - 1e-3f);
        ui.Drag(new Vector2(270, 480), new Vector2(270 + 4000, 480));
        Assert.Equal(0f, view.Position.X, 3); // as wide as the world: nowhere to pan
    }

    [Fact]
    public void The_right_stick_pans_and_the_triggers_zoom_swiping_once_per_steer()
    {
        using var ui = new UiFixture();
        var (control, view, swipes) = Make(ui);
        var pad = ui.Ui;
        pad.EnqueuePad(PadInput.Move(PadAxis.RightX, 1f));
        ui.Test.Step(60);
        // One second fully tilted: 0.8 view heights of 20 units.
        Assert.InRange(view.Position.X, 15.5f, 16.5f);
        Assert.Equal(0f, view.Position.Y, 4);
        Assert.Single(swipes);

        pad.EnqueuePad(PadInput.Move(PadAxis.RightX, 0.1f));
        ui.Test.Step();
        pad.EnqueuePad(PadInput.Move(PadAxis.RightTrigger, 1f));
        ui.Test.Step(60);
        var x = view.Position.X;
        Assert.InRange(view.OrthographicSize, 10 / 2.5f - 0.2f, 10 / 2.5f + 0.2f);
        // The stick back inside its dead zone ended that steer; the trigger is one of its own.
        Assert.Equal(2, swipes.Count);

        control.MinSize = 3.5f;
        ui.Test.Step(120);
        Assert.Equal(3.5f, view.OrthographicSize);
        pad.EnqueuePad(PadInput.Move(PadAxis.RightTrigger, 0f));
        ui.Test.Step(10);
        Assert.Equal(x, view.Position.X);
    }
}
