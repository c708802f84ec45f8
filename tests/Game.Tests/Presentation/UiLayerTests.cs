/*
 * Checks which of two overlapping canvases draws on top when they open in an awkward order. The
 * tests open a dialog, banner or notice through its own entry point, step the host, and compare
 * positions in the list of root canvases. The last test guards the UiLayer values that such an
 * order rests on.
 */
using BlobMerge.Engine.UI;
using BlobMerge.Game.Tests.Services;
using Olvane.Sdk.Review;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class UiLayerTests
{
    /// <summary>
    /// The list is in drawing order, so a larger index draws later and on top. The result is -1
    /// when no canvas has the name; callers check for that first, as -1 would otherwise pass for
    /// the lowest layer.
    /// </summary>
    static int DrawIndex(ServiceFixture f, string canvasName)
    {
        var canvases = new List<Canvas>();
        UiSystem.For(f.Host).GetRootCanvases(canvases);
        return canvases.FindIndex(c => c.GameObject.Name == canvasName);
    }

    [Fact]
    public void A_banner_that_fills_while_the_review_card_is_open_draws_under_the_card()
    {
        // The banner first arrives after its load time, so the card opens before it is on screen.
        using var f = new ServiceFixture(sdk: s => { s.loadLatency = 2; s.bannerRefreshSeconds = 5; });
        f.Step(3);
        ReviewDialog.Open();
        f.Step();
        // The case counts only if the card opens first, so the banner must not be on screen yet.
        Assert.False(f.Sdk.Mediation.BannerShowing);
        f.StepUntil(() => f.Sdk.Mediation.BannerShowing, what: "the banner");

        var (banner, card) = (DrawIndex(f, "HouseBanner"), DrawIndex(f, "ReviewDialog"));
        Assert.True(banner >= 0 && card >= 0, $"both canvases are on screen: banner {banner}, card {card}");
        Assert.True(card > banner, "the review card draws after (over) the banner");
    }

    [Fact]
    public void A_notice_shown_while_the_quit_question_is_open_draws_over_it()
    {
        using var f = new ServiceFixture();
        f.Step(3);
        // The notice's canvas lives on from an earlier line; the question opens after it.
        ScreenNotice.Show("Sound off");
        f.Step();
        QuitDialog.Open();
        // The notice's canvas is older than the dialog's, so order of creation alone would leave
        // it underneath.
        ScreenNotice.Show("Sound on");
        f.Step();

        var (dialog, notice) = (DrawIndex(f, "QuitDialog"), DrawIndex(f, "ScreenNotice"));
        Assert.True(dialog >= 0 && notice >= 0, $"both canvases are on screen: dialog {dialog}, notice {notice}");
        Assert.True(notice > dialog, "the notice draws after (over) the quit question");
    }

    [Fact]
    public void No_two_layers_share_a_draw_order()
    {
        // With two equal values the layer alone would not settle which canvas is on top.
        var orders = Enum.GetValues<UiLayer>().Select(l => (int)l).ToList();
        Assert.Equal(orders.Count, orders.Distinct().Count());
    }
}
