/*
 * Plays the star reward of the header and watches it frame by frame. Display builds the header and
 * takes its star display; the tests then start PlayRewardAnimation, step the host and read the
 * gems' positions and the counter text. One test follows a gain of three through burst, flight and
 * counting, and the other covers a gain larger than the number of gems and a gain of nothing.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class StarRewardTests
{
    /// <summary>
    /// UpdateStarQuantity writes the current quantity into the text, so the counter has a known
    /// content before an animation starts.
    /// </summary>
    static GetStarDisplay Display()
    {
        var canvas = GameObject.CreateUi("canvas");
        canvas.AddComponent<Canvas>();
        var display = HeaderBuilder.Build(canvas.RectTransform, 0)._getStarDisplay;
        display.UpdateStarQuantity();
        return display;
    }

    [Fact]
    public void Stars_burst_from_the_centre_and_fly_into_the_counter_which_counts_up_after_its_delay_without_overshooting()
    {
        using var t = new TestHost();
        var display = Display();
        Assert.Equal("0", display._amountText.Content);

        var task = display.PlayRewardAnimation(3);
        // Read before the first step, so the gems must be switched on by the call itself. The list
        // is kept because gems are switched off again by the end.
        var gems = display._gemTransforms.Where(g => g.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, gems.Count);
        var centre = gems[0].LocalPosition;
        Assert.All(gems, g => Assert.Equal(centre, g.LocalPosition));

        var shown = new List<int>();
        var spread = new List<Vector3>();
        // Ninety steps are 1.5 seconds at sixty a second, long enough for the whole animation. The
        // counter is read after each step so that its course can be judged and not only its end.
        // The 27 readings held at zero below cover 0.45 of the half second of delay.
        for (var f = 1; f <= 90; f++)
        {
            t.Step();
            shown.Add(int.Parse(display._amountText.Content, CultureInfo.InvariantCulture));
            // At the end of the burst the stars stand apart, each its own way from the centre.
            if (f == 18) spread = gems.Select(g => g.LocalPosition - centre).ToList();
            // By frame 47 the gems still flying must be within 45 units of their parent's origin.
            // Those already switched off are left out.
            if (f == 47) Assert.All(gems.Where(g => g.GameObject.ActiveSelf), g => Assert.True(g.LocalPosition.Length() < 45f, g.LocalPosition.ToString()));
        }
        Assert.All(spread, d => Assert.True(d.Length() > 5f, d.ToString()));
        // Directions are rounded to two decimals and must all differ. The length check before it
        // rules out a zero vector, which has no direction.
        Assert.Equal(spread.Count, spread.Select(d => Vector3.Normalize(d)).Select(d => (MathF.Round(d.X, 2), MathF.Round(d.Y, 2))).Distinct().Count());

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(3, display.starQuantity);
        // Held during the half-second delay, then up by steps that never go back or past the new quantity.
        Assert.All(shown.Take(27), v => Assert.Equal(0, v));
        // A sequence equal to its sorted copy never goes down.
        Assert.Equal(shown.Order(), shown);
        // The counter passes through each number and shows none above 3.
        Assert.Equal([0, 1, 2, 3], shown.Distinct());
        Assert.All(display._gemTransforms, g => Assert.False(g.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1000, false)] // more stars than gems: every gem flies, the number says the whole amount
    [InlineData(0, true)]     // nothing to add flies nothing
    public void The_flight_is_capped_by_the_gems_and_no_gain_flies_none(int to, bool none)
    {
        using var t = new TestHost();
        var display = Display();

        var task = display.PlayRewardAnimation(to);
        var flying = display._gemTransforms.Count(g => g.GameObject.ActiveSelf);
        // Counted before the first step, like the gems above. With 1000 stars the gem array sets
        // the limit, yet the text at the end must still say 1000.
        Assert.Equal(none ? 0 : display._gemTransforms.Length, flying);
        t.Step(90);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(to.ToString(CultureInfo.InvariantCulture), display._amountText.Content);
    }
}
