/*
 * Checks what the header shows for code-number and designed levels: level number, goals, remaining
 * moves, and the opening and goal-met animations. Each game test builds a board whose goals force
 * the case, reads the header's widgets from the view container, and steps frames where an
 * animation or merge has to run. Goals are pairs of a key and a raw merge value; the key finds the
 * goal's icon, and a key of -1 gives a text target instead. The check glyph's pixels are tested
 * without a game.
 */
using System.Numerics;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class HeaderTests
{
    [Fact]
    public void A_code_number_level_shows_one_icon_per_goal_in_order_and_moves_that_follow_the_merges()
    {
        // The keys are deliberately out of numeric order, so the icons must follow the order of
        // the goal list and not a sort by key.
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 10, ballAmount: 12, goals: [(2, 5), (0, 4)]));
        var header = (GameHeader)g.Manager.vc.gameHeader;
        Assert.Equal("LEVEL 1", header._levelNumber.Content);
        Assert.False(header._targetText.GameObject.ActiveSelf);
        var icons = header._ballIcons.GetUsedAll().ToList();
        // Goals are merge values; they read as the bubbles do (2^5 and 2^4).
        Assert.Equal(new[] { "32", "16" }, icons.Select(i => i._number.Content));
        Assert.True(header._ballIcons.TryGetActive(2, out var first) && first == icons[0]);
        Assert.Equal("10", header._moves.Content);

        g.WaitUntilPlayable();
        g.Tap(AutoPlayer.ChooseTap(g.Level)!);
        // Waiting for the start comes first, because "not merging" already holds before the tap is
        // handled and the next wait would end at once.
        g.StepUntil(() => g.Level.merging, 1f, "the merge to start");
        g.StepUntil(() => !g.Level.merging, 5f, "the merge to end");
        Assert.Equal("9", header._moves.Content);
    }

    /// <summary>
    /// The same raw goal of 8 is shown as 2^8 = 256 by one rule and as a plain 8 by the other.
    /// </summary>
    [Theory]
    [InlineData(DebugParameters.DisplayType.指数, "256")]
    [InlineData(DebugParameters.DisplayType.純粋な足し算, "8")]
    public void A_free_goal_reads_through_the_scenes_display_rule_while_it_is_still_met_by_the_raw_value(DebugParameters.DisplayType display, string shown)
    {
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 10, ballAmount: 12, goals: [(-1, 8)]));
        g.Scene._debugParameters.表示形式 = display;
        var header = (GameHeader)g.Manager.vc.gameHeader;
        // The display rule was changed after the header had been filled, so the text has to be
        // built again before it is read.
        header.UpdateByLevel();
        Assert.Equal(shown, header._targetText.Content);
        Assert.Equal("OVER " + shown, g.Level.GetCompleteConditionMessage());

        var level = (CodeNumberLevel)g.Level;
        // Completion compares raw merge values, so 8 meets the goal under both rules, even where
        // the header reads 256.
        level.allBalls[0].SetMergeValue(8);
        Assert.Single(level.ProcessComplete());
        Assert.True(level.IsCompleteLevel());
    }

    [Fact]
    public void A_long_goal_number_shrinks_to_fit_its_icon()
    {
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 10, ballAmount: 12, goals: [(0, 4), (1, 20)]));
        var icons = ((GameHeader)g.Manager.vc.gameHeader)._ballIcons.GetUsedAll().ToList();
        Assert.Equal("1048576", icons[1]._number.Content);
        // A label may take 80% of its icon's width, with half a unit of slack for rounding. 2^20
        // has seven digits and has to shrink for this, while the "16" beside it keeps a larger
        // font.
        foreach (var icon in icons)
            Assert.True(icon._number.PreferredWidth <= icon.GameObject.RectTransform.Size.X * 0.8f + 0.5f, icon._number.Content + " overflows its icon");
        Assert.True(icons[1]._number.FontSize < icons[0]._number.FontSize);
    }

    [Fact]
    public void A_met_goals_check_lands_faint_from_twenty_times_its_size_above_the_other_icons()
    {
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 10, ballAmount: 12, goals: [(0, 5), (1, 4), (2, 6)]));
        var header = (GameHeader)g.Manager.vc.gameHeader;
        g.WaitUntilPlayable();
        var icons = header._ballIcons.GetUsedAll().ToList();
        var first = icons[0];
        // Started by hand rather than by a merge, so the first values can be read before a frame
        // moves the animation on.
        first.PlayComplete();
        var check = first._check;
        Assert.True(check.Enabled && !first._number.GameObject.ActiveSelf);
        Assert.Equal(20f, check.Transform.LocalScale.X, 3);
        Assert.InRange(check.Color.A, 0.1f, 0.3f);
        // The last sibling is drawn over the others, which keeps the oversized check from being
        // covered by neighbouring icons.
        Assert.Equal(first.Transform.Parent!.ChildCount - 1, first.Transform.GetSiblingIndex());

        var alphas = new List<float>();
        // Thirty frames are half a second, by which time the check must have reached its final
        // size and opacity.
        for (var i = 0; i < 30; i++)
        {
            g.Step();
            alphas.Add(check.Color.A);
        }
        Assert.Equal(Vector3.One, check.Transform.LocalScale);
        Assert.Equal(1f, check.Color.A, 3);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second >= p.First - 1e-4f), "the check grows more opaque as it shrinks");
        // The icons keep their places in the row.
        Assert.Equal(icons, header._ballIcons.GetUsedAll());
    }

    [Theory]
    [InlineData(0.06f, 0.06f, false)] // a corner
    [InlineData(0.75f, 0.25f, false)] // inside the icon's circle, beside the mark
    [InlineData(0.43f, 0.31f, true)] // on the stroke (y from the bottom)
    public void TheCheckGlyphIsClearAroundTheMark(float u, float v, bool opaque)
    {
        using var t = new BlobMerge.Testing.TestHost();
        var texture = IconArt.Check.Texture;
        // Pixels are stored row by row from the bottom. In a 100 by 100 texture, (0.75, 0.25) is
        // row 25, column 75, so index 2575.
        var pixel = texture.Pixels[(int)(v * texture.Height) * texture.Width + (int)(u * texture.Width)];
        Assert.True(opaque ? pixel.A > 0.95f : pixel.A < 0.02f, $"alpha {pixel.A} at ({u}, {v})");
    }

    [Fact]
    public void The_first_try_of_a_code_number_level_slides_the_header_in_and_pops_the_buttons()
    {
        // A limit of 0 moves means no limit, which the header shows as "∞".
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 0, ballAmount: 12, goals: [(0, 40)]));
        var header = (GameHeader)g.Manager.vc.gameHeader;
        Assert.Equal("∞", header._moves.Content);
        Assert.Equal(System.Numerics.Vector3.Zero, header._retryButton.Transform.LocalScale);
        // The fixture has already stepped one frame, so this catches the header near the start of
        // its slide; its resting place is Y = 0.
        Assert.NotEqual(0f, header._root.AnchoredPosition.Y);
        // Over the still bubbles in the middle of the board, the band stands on an opaque card.
        g.Step();
        Assert.True(header._openingPlate!.GameObject.ActiveInHierarchy, "no card under the header at the opening");
        Assert.Equal(1f, header._openingPlate.Color.A);
        g.Seconds(1.5f);
        Assert.Equal(0f, header._root.AnchoredPosition.Y);
        Assert.False(header._openingPlate.GameObject.ActiveInHierarchy, "the opening's card stayed");
        Assert.Equal(System.Numerics.Vector3.One, header._retryButton.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, header._vibrationButton.Transform.LocalScale);
    }

    /// <summary>
    /// The level asks for header 2. With one header the game takes header 0, and with none the UI
    /// group itself serves as the header, since it can stand in as one.
    /// </summary>
    [Theory]
    [InlineData(1, "The scene has 1 headers; header 2 is needed. Using header 0.")]
    [InlineData(0, "The scene has no headers; header 2 is needed. Using the UI group's own header widgets.")]
    public void After_a_scene_with_too_few_headers_the_game_falls_back_to_a_working_header_and_plays(int headers, string line)
    {
        using var g = new GameFixture(board: Boards.CodeNumber(moves: 10, ballAmount: 12, goals: [(0, 40)]), headers: headers);
        g.WaitUntilPlayable();
        Assert.Contains(g.Test.Messages, m => m.Type == LogType.Error && m.Text == line);
        Assert.Empty(g.Test.Exceptions);
        if (headers > 0) Assert.Same(g.Manager.vc._gameHeaders[0], g.Manager.vc.gameHeader);
        else Assert.Same(g.Manager.vc.uiViews, g.Manager.vc.gameHeader);
        // A move is spent to show that the fallback header does not stop play: the count goes from
        // 10 to 9.
        g.Tap(AutoPlayer.ChooseTap(g.Level)!);
        g.StepUntil(() => ((CodeNumberLevel)g.Level).remainMoves == 9, 5f, "a merge on the board");
    }

    [Fact]
    public void A_designed_level_shows_its_target_and_endless_moves_with_buttons_at_once()
    {
        // The target 5 is a merge value and reads as 2^5 = 32. There is no opening animation here,
        // so the buttons are at full size right after the fixture's first frame.
        using var g = new GameFixture(board: Boards.Designed(5, Boards.Row(2, 1)));
        var header = (GameHeader)g.Manager.vc.gameHeader;
        Assert.Equal("32", header._targetText.Content);
        Assert.Equal("∞", header._moves.Content);
        Assert.Equal(System.Numerics.Vector3.One, header._retryButton.Transform.LocalScale);
        header.SetLevelCountText(12, true);
        Assert.Equal("BONUS 12", header._levelNumber.Content);
    }
}
