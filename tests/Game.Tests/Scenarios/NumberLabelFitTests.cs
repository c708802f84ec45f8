/*
 * Places one bubble of a chosen value on the board and measures its number label in screen pixels
 * against the bubble's diameter. The first test covers several lengths at the default screen size,
 * and the second shrinks the screen until the label must switch to a short form. The label is
 * looked up by bubble in the numbers view.
 */
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class NumberLabelFitTests
{
    [Theory]
    [InlineData(1)]   // "2": a short label keeps its own size
    [InlineData(10)]  // "1024"
    [InlineData(14)]  // "16384"
    [InlineData(20)]  // "1048576"
    public void EveryLabelFitsWithinEightyPercentOfItsBubblesDiameter(int mergeValue)
    {
        // The two neighbouring bubbles of value 1 can still merge, which keeps the level from
        // failing at rest while the labels are measured.
        using var g = new GameFixture(board: Boards.Designed(30, Boards.Bubble(-3f, 1f, mergeValue), Boards.Bubble(2f, 0.52f, 1), Boards.Bubble(3.08f, 0.52f, 1)));
        g.WaitUntilPlayable();
        var labels = g.Manager.vc.uiViews.ballNumbersView;
        foreach (var ball in g.ValidBalls)
        {
            var label = labels.ballTexts[ball];
            var diameter = BallNumbersView.ScreenDiameter(g.Camera, ball);
            // Guards the width check below against a bubble too small on screen for it to mean
            // much.
            Assert.True(diameter > 20, $"the bubble is {diameter} pixels wide");
            Assert.True(label.ScreenWidth <= 0.8f * diameter + 0.01f,
                $"\"{label.text}\" is {label.ScreenWidth:0.0} pixels wide on a bubble {diameter:0.0} pixels across");
            // Short labels are not shrunk below their natural size.
            if (label.text.Length == 1) Assert.Equal(1 + ball.GetNormalizedScale(), label._root.LocalScale.X, 3);
        }
    }

    /// <summary>
    /// The short form counts in powers of 1024: 2^25 is 33554432, and divided by 1048576 that is
    /// 32, hence "32M" and not "33M".
    /// </summary>
    [Theory]
    [InlineData(540, 960, 25, "33554432")] // room enough for the whole number
    [InlineData(345, 613, 25, "32M")]      // the portrait frame of an 801 × 613 window
    [InlineData(345, 613, 3, "8")]         // nothing shorter than a short number
    public void A_number_too_small_to_read_whole_shows_its_short_form_instead(int width, int height, int mergeValue, string shown)
    {
        using var g = new GameFixture(board: Boards.Designed(30, Boards.Bubble(-3f, 1.2f, mergeValue), Boards.Bubble(2f, 0.52f, 1), Boards.Bubble(3.08f, 0.52f, 1)));
        g.Host.Device.SetScreenSize(width, height);
        g.WaitUntilPlayable();
        // Gives the labels two more frames at the new screen size before their text and width are
        // read.
        g.Step(2);
        var big = g.ValidBalls.First(b => b.mergeValue == mergeValue);
        var label = g.Manager.vc.uiViews.ballNumbersView.ballTexts[big];

        Assert.Equal(shown, label.text);
        // The chosen text must satisfy both limits at once: tall enough to read, and narrow enough
        // for its share of the bubble.
        Assert.True(label.ScreenEm >= BallNumbersView.SmallestEm, $"\"{label.text}\" stands {label.ScreenEm:0.0} pixels high");
        Assert.True(label.ScreenWidth <= BallNumbersView.LabelShare * BallNumbersView.ScreenDiameter(g.Camera, big) + 0.01f);
    }
}
