/*
 * Checks the arithmetic of UI layout: canvas scaling, anchored positions in screen pixels, rich
 * text parsing and text alignment. Expected values are worked out by hand from the headless screen
 * of 540 × 960 and the 1080 × 1920 reference size.
 */
using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    public void Canvas_scaler_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        using var t = new TestHost();
        var scaler = new GameObject("s").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        // Match 0 takes the width ratio, 540 / 1080 = 0.5, and match 1 the height ratio, 2340 /
        // 1920 = 1.21875.
        Assert.Equal(expected, scaler.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Under_a_scaled_canvas_world_positions_are_screen_pixels()
    {
        using var ui = new UiFixture();
        var image = Ui.Panel("p", ui.Root, Color.White);
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(1, 1);
        image.RectTransform.AnchoredPosition = new Vector2(-100, -200);
        // The canvas scale is 0.5, so the offset of (-100, -200) from the top right corner becomes
        // (-50, -100) pixels.
        Assert.Equal(new Vector3(540 - 50, 960 - 100, 0), image.Transform.Position);
    }

    [Fact]
    public void Rich_text_splits_lines_and_colour_runs_and_keeps_unknown_tags()
    {
        var lines = RichText.Parse("Goal <color=#FF6B6B>12</color> <b>x</b>\n<color=#00FF00>ok", Color.White);
        Assert.Equal(2, lines.Count);
        Assert.Equal(["Goal ", "12", " <b>x</b>"], lines[0].Select(r => r.Text));
        Assert.Equal(Color.ParseHex("#FF6B6B"), lines[0][1].Color);
        Assert.Equal(Color.White, lines[0][2].Color);
        Assert.Equal(Color.Green, lines[1][0].Color);
        // ZZ is not a hex colour, so the tag counts as plain text and its closing tag stays too.
        Assert.Equal("<color=#ZZ>a</color>", RichText.Strip("<color=#ZZ>a</color>"));
    }

    [Fact]
    public void Text_lines_are_aligned_in_the_rect()
    {
        using var ui = new UiFixture();
        var text = Ui.Label("t", ui.Root, "ab\nabcd", 100, Color.White);
        text.RectTransform.SizeDelta = new Vector2(1000, 600);
        text.Alignment = TextAnchor.UpperRight;
        var runs = text.Layout();
        // Headless widths are 0.55 × size per character; rect from (-500, -300) to (500, 300).
        Assert.Equal(500 - 110, runs[0].TopLeft.X, 3);
        Assert.Equal(300, runs[0].TopLeft.Y, 3);
        // Four characters at size 100 are 220 wide, and each line starts 120 lower, 1.2 times the
        // size.
        Assert.Equal(500 - 220, runs[1].TopLeft.X, 3);
        Assert.Equal(300 - 120, runs[1].TopLeft.Y, 3);
    }
}
