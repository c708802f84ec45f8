/*
 * Checks how queued pointer input finds its target and becomes clicks, drags and back requests.
 * The tests place targets on a UiFixture canvas, send input through UiSystem and count what
 * arrives, either in a click list from MakeButton or in the component Recorder. UiFixture.Send
 * queues one event and runs one frame, so a tap takes two frames; the test of the order within a
 * frame queues its input by hand instead. Button, cover and icon share a centre, so a single pixel
 * position hits whichever of them is on top.
 */
using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class PointerDispatchTests
{
    // The canvas is scaled 0.5: a button centred at (540, 960) canvas units sits at (270, 480) pixels.
    static readonly Vector2 ButtonPixels = new(270, 480);

    static (Button Button, List<int> Clicks) MakeButton(UiFixture ui)
    {
        var image = Ui.Panel("Button", ui.Root, Color.White);
        UiFixture.Place(image, new Vector2(540, 960), new Vector2(400, 200));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = new List<int>();
        // Stores the frame number of each click; the tests use only the count.
        button.OnClick.AddListener(() => clicks.Add(ui.Host.Clock.FrameCount));
        return (button, clicks);
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        using var ui = new UiFixture();
        var (_, clicks) = MakeButton(ui);
        ui.Tap(ButtonPixels);
        // The extra frames would bring out a click that is repeated after the release.
        ui.Test.Step(5);
        Assert.Single(clicks);
    }

    [Fact]
    public void Releasing_outside_the_button_does_not_click()
    {
        using var ui = new UiFixture();
        var (_, clicks) = MakeButton(ui);
        ui.Send(PointerAction.Down, ButtonPixels);
        // The button spans pixels 170 to 370 across and 430 to 530 up, so (20, 20) is well outside
        // it.
        ui.Send(PointerAction.Up, new Vector2(20, 20));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Pressing_shrinks_the_button_and_release_springs_it_back()
    {
        using var ui = new UiFixture();
        var (button, _) = MakeButton(ui);
        ui.Send(PointerAction.Down, ButtonPixels);
        // The pointer stays down for these frames, giving the scale time to settle at its pressed
        // value; the release below gets 30 frames to return to 1.
        ui.Test.Step(10);
        Assert.Equal(Button.DefaultPressedScale, button.Transform.LocalScale.X, 3);
        ui.Send(PointerAction.Up, ButtonPixels);
        ui.Test.Step(30);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The kinds of object laid over the button; only RaycastPanel keeps the pointer from it.
    /// </summary>
    public enum Cover { Label, PanelWithoutRaycast, GroupNotBlocking, RaycastPanel }

    [Theory]
    [InlineData(Cover.Label, true)]
    [InlineData(Cover.PanelWithoutRaycast, true)]
    [InlineData(Cover.GroupNotBlocking, true)]
    [InlineData(Cover.RaycastPanel, false)]
    public void Covers_pass_the_pointer_through_unless_they_are_raycast_targets(Cover cover, bool clickReachesButton)
    {
        using var ui = new UiFixture();
        var (_, clicks) = MakeButton(ui);
        Component top = cover switch
        {
            Cover.Label => Ui.Label("Label", ui.Root, "1024", 96, Color.White),
            Cover.PanelWithoutRaycast => Ui.Panel("Panel", ui.Root, Color.Black),
            Cover.GroupNotBlocking => Ui.Panel("Panel", ui.Root, Color.Black),
            _ => Ui.Panel("Panel", ui.Root, Color.Black),
        };
        // Placed after the button and so drawn over it, the cover measures 500 × 500 pixels and
        // hides the button entirely.
        UiFixture.Place(top, new Vector2(540, 960), new Vector2(1000, 1000));
        if (cover == Cover.PanelWithoutRaycast) ((Graphic)top).RaycastTarget = false;
        // The panel itself remains a raycast target here; it is the group on it that lets the
        // pointer through.
        if (cover == Cover.GroupNotBlocking) top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        ui.Tap(ButtonPixels);

        Assert.Equal(clickReachesButton ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void The_topmost_target_is_the_last_drawn_and_handlers_are_found_up_the_parents()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui);
        var icon = Ui.Panel("Icon", button.Transform, Color.Red);
        // The position counts from the button's bottom-left corner, so (200, 100) is the middle of
        // the 400 × 200 button.
        UiFixture.Place(icon, new Vector2(200, 100), new Vector2(50, 50));
        Assert.Equal(icon.GameObject, ui.Ui.Raycast(ButtonPixels));

        // The icon is hit but has no click handler, so the click must climb to the button that is
        // its parent.
        ui.Tap(ButtonPixels);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Logs pointer and drag callbacks by name in the order they come; OnDrag also keeps the delta
    /// and press position of the latest drag event.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 LastDelta;
        public Vector2 PressPosition;

        public void OnPointerDown(PointerEventData d) => Events.Add("down");
        public void OnPointerUp(PointerEventData d) => Events.Add("up");
        public void OnBeginDrag(PointerEventData d) => Events.Add("begin");

        public void OnDrag(PointerEventData d)
        {
            Events.Add("drag");
            LastDelta = d.Delta;
            PressPosition = d.PressPosition;
        }

        public void OnEndDrag(PointerEventData d) => Events.Add("end");
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_reports_delta_and_press_position()
    {
        using var ui = new UiFixture();
        var area = GameObject.CreateUi("Area", ui.Root).AddComponent<RaycastArea>();
        area.RectTransform.Stretch();
        var rec = area.GameObject.AddComponent<Recorder>();

        ui.Send(PointerAction.Down, new Vector2(100, 100));
        // Five pixels are too few to start a drag, so nothing but the press has been logged.
        ui.Send(PointerAction.Move, new Vector2(105, 100));
        Assert.Equal(["down"], rec.Events);
        // Now 30 pixels from the press: this one move gives both "begin" and the first "drag".
        ui.Send(PointerAction.Move, new Vector2(100, 130));
        ui.Send(PointerAction.Move, new Vector2(100, 150));
        ui.Send(PointerAction.Up, new Vector2(100, 150));

        // The release reports "up" before "end". The last delta covers only the final move, from
        // 130 to 150, while the press position is still where the pointer went down.
        Assert.Equal(["down", "begin", "drag", "drag", "up", "end"], rec.Events);
        Assert.Equal(new Vector2(0, 20), rec.LastDelta);
        Assert.Equal(new Vector2(100, 100), rec.PressPosition);
    }

    [Fact]
    public void All_queued_input_is_dispatched_before_the_frame_updates()
    {
        using var ui = new UiFixture();
        var (_, clicks) = MakeButton(ui);
        // Starts at -1 so that a probe whose Update never ran cannot be taken for one that saw no
        // clicks.
        var seenAtUpdate = -1;
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        probe.OnUpdate = () => seenAtUpdate = clicks.Count;
        // Press and release are queued together for one frame, and the click they make must be
        // complete when Update runs.
        ui.Ui.Enqueue(new PointerInput(PointerAction.Down, 0, ButtonPixels));
        ui.Ui.Enqueue(new PointerInput(PointerAction.Up, 0, ButtonPixels));
        ui.Test.Step();
        Assert.Equal(1, seenAtUpdate);
    }

    sealed class UpdateProbe : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void Back_requests_reach_subscribers_in_the_input_step()
    {
        using var ui = new UiFixture();
        var backs = 0;
        ui.Ui.BackRequested += () => backs++;
        ui.Ui.RequestBack();
        // Two frames are run, so a request that was raised again in the second would count as 2.
        ui.Test.Step(2);
        Assert.Equal(1, backs);
    }
}
