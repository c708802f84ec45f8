/*
 * Plays a level to its end and inspects the panel that follows. One test wins a level as a first
 * clear and as a replay, and compares the stars earned with the reward row, the title's place and
 * the panel's delay. The other reaches either end panel and checks that its card is opaque and its
 * shadow lies lower. Both wait on game state instead of fixed times, because the panel appears
 * some frames after the result.
 */
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public sealed class LevelCompletePanelTests
{
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void The_level_complete_panel_shows_the_stars_the_level_gave_without_delaying_the_sequence(bool replay, int stars)
    {
        // The callback runs after the fixture has set the saved level, so its values win. Progress
        // at 1 with level 0 chosen makes this a replay of a cleared level, which earns no stars.
        using var g = new GameFixture(board: Boards.Designed(2, Boards.Row(2, 1)), prepare: d =>
        {
            if (!replay) return;
            d.savedLevelIndex = 1;
            d.specifiedClearedLevelIndex = 0;
        });
        g.WaitUntilPlayable();
        var before = Common.gameData.ownedStarQuantity;
        g.Tap(g.ValidBalls.First());
        g.StepUntil(() => g.Manager.state == IGameRule.State.Complete, what: "the win");
        var completedAt = g.Host.Clock.Time;
        var ui = g.Manager.vc.uiViews;
        g.StepUntil(() => ui.levelCompleteView.GameObject.ActiveSelf, what: "the complete panel");
        // The bounds hold for both cases, so showing a reward must not push the panel later.
        Assert.InRange(g.Host.Clock.Time - completedAt, 0.2, 0.35);

        Assert.Equal(stars, Common.gameData.ownedStarQuantity - before);
        Assert.Equal(stars > 0, ui._levelRewardRow!.ActiveInHierarchy);
        if (stars > 0) Assert.Equal("+" + stars, ui._levelRewardText!.Content);
        // The title moves up clear of the reward row, and stays centred when there is none.
        var panel = ui.levelCompleteView.GameObject.RectTransform;
        var title = ui.levelCompleteView.Transform.Find("Title")!.GameObject.RectTransform;
        // Checks both directions: with stars the title is more than one unit off the panel's
        // centre, and without them it is within one unit.
        Assert.Equal(stars > 0, Math.Abs(title.WorldCenter.Y - panel.WorldCenter.Y) > 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_panels_are_opaque_cards_with_a_shadow_below_them(bool win)
    {
        // A lonely bubble cannot merge, so the level fails at rest.
        var board = win ? Boards.Designed(2, Boards.Row(2, 1)) : Boards.Designed(9, Boards.Bubble(0, 0.6f, 2));
        using var g = new GameFixture(board: board);
        // The losing board needs no tap; it fails by itself and the wait below picks that up.
        if (win)
        {
            g.WaitUntilPlayable();
            g.Tap(g.ValidBalls.First());
        }
        var ui = g.Manager.vc.uiViews;
        var panel = win ? ui.levelCompleteView : ui.levelFailedView;
        g.StepUntil(() => panel.GameObject.ActiveSelf, what: "the end panel");
        // Lets the panel's fade finish, as alpha is read next and must be exactly 1.
        g.Seconds(0.5f);

        Assert.Equal(1f, panel.Alpha);
        var faces = panel.GameObject.GetComponentsInChildren<BlobMerge.Engine.UI.Image>().Where(i => i.GameObject.Name is "Card" or "Rim").ToList();
        Assert.NotEmpty(faces);
        Assert.All(faces, f => Assert.Equal(1f, f.Color.A));
        var shadow = panel.Transform.Find("Shadow")?.GameObject.GetComponent<BlobMerge.Engine.UI.Image>();
        Assert.NotNull(shadow);
        Assert.True(shadow.RectTransform.WorldCenter.Y < panel.GameObject.RectTransform.WorldCenter.Y, "the shadow is not below the card");
        Assert.InRange(shadow.Color.A, 0.1f, 0.6f);
    }
}
