/*
 * Runs the header's star display through a reward on a stepped test host and checks the gems and
 * the number together. The counter text is sampled after each step, which shows that it passes
 * through 1 on the way from 0 to 3 instead of jumping.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class StarRewardTests
{
    [Fact]
    public void Stars_fly_into_the_counter_while_it_counts_up_to_the_new_quantity()
    {
        using var t = new TestHost();
        var canvas = GameObject.CreateUi("canvas");
        canvas.AddComponent<Canvas>();
        var header = HeaderBuilder.Build(canvas.RectTransform, 0);
        var display = header._getStarDisplay;
        display.UpdateStarQuantity();
        Assert.Equal("0", display._amountText.Content);

        var task = display.PlayRewardAnimation(3);
        // Counted before the first step, so the gems must already be active when the call returns
        // its task.
        var flying = display._gemTransforms.Count(g => g.GameObject.ActiveSelf);
        Assert.Equal(3, flying);
        var shown = new List<string>();
        for (var f = 0; f < 90; f++)
        {
            t.Step();
            shown.Add(display._amountText.Content);
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("3", display._amountText.Content);
        Assert.Equal(3, display.starQuantity);
        Assert.Contains("1", shown);
        Assert.All(display._gemTransforms, g => Assert.False(g.GameObject.ActiveSelf));
        // Counting down flies nothing.
        _ = display.PlayRewardAnimation(1);
        Assert.All(display._gemTransforms, g => Assert.False(g.GameObject.ActiveSelf));
    }
}
