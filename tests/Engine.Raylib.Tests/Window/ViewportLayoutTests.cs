/*
 * Checks that a portrait frame is centred in the window with bars on the spare axis, and that
 * points convert between window coordinates (y down) and frame pixels (y up).
 */
using System.Numerics;

namespace BlobMerge.Engine.Raylib.Tests.Window;

public class ViewportLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void The_window_letterboxes_the_portrait_frame(float ww, float wh, float x, float y, float w, float h)
    {
        var layout = new ViewportLayout(ww, wh, 540f / 960f);
        // At 1000 × 960 the height limits the frame to 540 wide, which leaves (1000 − 540) / 2 =
        // 230 on either side.
        Assert.Equal((x, y, w, h), layout.Content);
        // The window's top-left content corner is the frame's top-left pixel (y up: the top row).
        Assert.Equal(new Vector2(0, 960), layout.WindowToFrame(new Vector2(x, y), 540, 960));
        Assert.Equal(new Vector2(270, 480), layout.WindowToFrame(new Vector2(x + w / 2, y + h / 2), 540, 960));
    }

    [Fact]
    public void Mouse_maps_through_a_reduced_render_resolution()
    {
        // 1080 / 1920 is 0.5625, so no bars arise and only the 0.75 scale and the flipped y are at
        // work.
        var layout = new ViewportLayout(1080, 1920, 0.5625f);
        var frame = layout.WindowToFrame(new Vector2(1080, 0), 810, 1440);
        Assert.Equal(new Vector2(810, 1440), frame);
        Assert.Equal(new Vector2(1080, 0), layout.FrameToWindow(frame, 810, 1440));
    }
}
