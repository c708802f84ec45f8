/*
 * Feeds hand-made pointer events straight into the input poller and reads back its state. The
 * poller gathers what happens between two calls to ClearInput, so the tests send events, check the
 * flags and vectors, then clear and check what survives. Deltas are checked against a rect of 1080
 * by 1920.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using GameKit.Scripts.Views.Ui;

namespace BlobMerge.Game.Tests.Kit;

public class ScreenInputPollerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static (TestHost, ScreenInputPoller) Poller(ScreenInputPoller.NormalizeBase normalizeBase)
    {
        var t = new TestHost();
        var go = GameObject.CreateUi("input");
        go.RectTransform.SizeDelta = new Vector2(1080, 1920);
        var poller = go.AddComponent<ScreenInputPoller>();
        poller.Initialize(normalizeBase);
        return (t, poller);
    }

    /// <summary>
    /// Fills the event by reflection; px and py are where the press began, which the drag vector is
    /// measured from.
    /// </summary>
    static PointerEventData Event(float x, float y, float dx = 0, float dy = 0, float px = 0, float py = 0)
    {
        var e = new PointerEventData();
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(e, new Vector2(x, y));
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(e, new Vector2(dx, dy));
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.PressPosition))!.SetValue(e, new Vector2(px, py));
        return e;
    }

    /// <summary>
    /// By width, 108 / 1080 = 0.1 and 192 / 1080 = 0.17778; by size, each axis uses its own side,
    /// so 192 / 1920 = 0.1; by height, both are divided by 1920. A delta of 5000 is over four
    /// widths and is clamped to 1, with its sign kept.
    /// </summary>
    [Theory]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenWidth, 108, 192, 0.1f, 0.17778f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenSize, 108, 192, 0.1f, 0.1f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenHeight, 192, 192, 0.1f, 0.1f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenWidth, -5000, 5000, -1f, 1f)]
    public void Drag_deltas_are_normalised_by_the_chosen_side_and_clamped(ScreenInputPoller.NormalizeBase b, float dx, float dy, float nx, float ny)
    {
        var (t, poller) = Poller(b);
        using (t)
        {
            poller.OnDrag(Event(10, 10, dx, dy));
            Assert.Equal(nx, poller.normalizedDelta.X, 4);
            Assert.Equal(ny, poller.normalizedDelta.Y, 4);
        }
    }

    [Fact]
    public void A_tap_within_one_window_and_a_held_press_read_as_the_board_expects()
    {
        var (t, poller) = Poller(ScreenInputPoller.NormalizeBase.ScreenWidth);
        using (t)
        {
            poller.OnPointerDown(Event(10, 20));
            poller.OnPointerUp(Event(11, 21));
            // Down and up both stay set until the clear, so a tap that starts and ends between two
            // reads is not lost.
            Assert.True(poller.pointerDown && poller.pointerUp);
            Assert.False(poller.pressing);
            Assert.Equal(new Vector2(11, 21), poller.screenPosition);
            poller.ClearInput();
            Assert.Equal(Vector2.Zero, poller.screenPosition);
            Assert.False(poller.pointerDown);

            poller.OnPointerDown(Event(5, 6));
            poller.ClearInput();
            Assert.False(poller.pointerDown);
            // Clearing drops the down flag, but a press still held keeps its pressing state and
            // its position.
            Assert.True(poller.pressing);
            Assert.Equal(new Vector2(5, 6), poller.screenPosition);

            poller.OnDrag(Event(50, 60, 1, 1, 5, 6));
            poller.OnEndDrag(Event(70, 80, 1, 1, 5, 6));
            // End position less press position: 70 - 5 = 65 and 80 - 6 = 74. The small deltas of
            // the events play no part.
            Assert.Equal(new Vector2(65, 74), poller.dragVector);
            poller.ClearInput();
            Assert.Equal(Vector2.Zero, poller.dragVector);
            Assert.Equal(Vector2.Zero, poller.normalizedDragVector);
            // No pointer up was sent, yet the position is cleared this time, because the drag has
            // ended.
            Assert.Equal(Vector2.Zero, poller.screenPosition);
        }
    }
}
