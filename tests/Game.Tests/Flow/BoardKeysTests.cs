/*
 * Checks that the game can be played by keyboard and gamepad through the selection ring that
 * BoardKeys keeps on the board. Input goes into the UiSystem as a real key, button or pointer
 * would, and the fixture then steps a frame so that the game reacts. The tests wait for a settled
 * board before they tap, since moving bubbles would change what an arrow selects. Hidden and shown
 * states of the ring matter throughout: an arrow pressed while it is hidden shows it without
 * moving the selection.
 */
using System.Numerics;
using BlobMerge.Engine.UI;
using BlobMerge.Game.Tests.Scenarios;
using Sorvelle;

namespace BlobMerge.Game.Tests.Flow;

public class BoardKeysTests
{
    /// <summary>
    /// The frame after the key lets the game handle it, so callers can check the result straight
    /// away.
    /// </summary>
    static void Press(GameFixture g, GameKey key)
    {
        UiSystem.For(g.Host).PressKey(key);
        g.Step();
    }

    /// <summary>
    /// The component is looked up on each call, because changing levels or scenes may replace it.
    /// </summary>
    static BoardKeys Keys(GameFixture g) => g.Host.Scenes.FindObjectOfType<BoardKeys>()!;

    static Vector2 ScreenOf(GameFixture g, Ball ball) => g.ScreenOf(ball.GetPosition());

    /// <summary>Walks the ring to <paramref name="target"/> by arrows alone, each towards it along the larger gap.</summary>
    static void SelectByArrows(GameFixture g, Ball target)
    {
        // The limit ends a walk that circles between bubbles without reaching the target, and the
        // failure below then names the place.
        for (var presses = 0; presses < 40; presses++)
        {
            var at = Keys(g).selected;
            Assert.NotNull(at);
            if (at == target) return;
            var gap = ScreenOf(g, target) - ScreenOf(g, at);
            // With a gap of 30 across and -80 up, the vertical one is larger and negative, so Down
            // is pressed. Up counts as positive Y here.
            Press(g, MathF.Abs(gap.X) > MathF.Abs(gap.Y) ? (gap.X > 0 ? GameKey.Right : GameKey.Left) : (gap.Y > 0 ? GameKey.Up : GameKey.Down));
        }
        Assert.Fail($"the arrows never reached the bubble at {ScreenOf(g, target)}");
    }

    /// <summary>
    /// A tap is worth choosing only in the Game state with no merge running and no ball moving,
    /// else the board may change before Enter arrives.
    /// </summary>
    static bool Settled(GameFixture g) => g.Manager is { level: { merging: false } level, state: IGameRule.State.Game } && !level.HasAnyMovingBalls();

    [Fact]
    public void The_first_five_levels_are_cleared_with_keys_alone()
    {
        using var g = new GameFixture();
        var keyPresses = 0;
        // The number of passes is capped at 36,000 so that a level the player cannot finish fails
        // the test instead of hanging it.
        for (var frame = 0; frame < 60 * 600 && Common.gameData.savedLevelIndex < 5; frame++)
        {
            var ui = UiSystem.For(g.Host);
            // A modal is handled first, since it lies over the scene and has to be closed before
            // the board can be played.
            if (ui.TopModal is { } modal)
            {
                // An advertisement or prompt: Enter on its focused button once it can be pressed, else wait.
                if (modal.Focused is { Interactable: true } button && button.GameObject.ActiveInHierarchy) Press(g, GameKey.Enter);
                else g.Step();
                keyPresses++;
                continue;
            }
            if (g.Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null)
            {
                g.Seconds(0.5f);
                Press(g, GameKey.Enter);
                keyPresses++;
                continue;
            }
            if (g.Host.Scenes.FindObjectOfType<GameScene>()?.manager is not { readyPlay: true } || !Settled(g))
            {
                g.Step();
                continue;
            }
            g.Seconds(0.3f);
            // The board is looked at again after the pause, because balls can come to rest for a
            // moment and then roll on.
            if (!Settled(g)) continue;
            // When AutoPlayer finds no tap the board is stuck, and R starts the level again.
            if (AutoPlayer.ChooseTap(g.Level) is not { } target)
            {
                Press(g, GameKey.R);
                continue;
            }
            // The first arrow only shows the ring.
            if (!Keys(g).ringShown) Press(g, GameKey.Down);
            // The ring is shown by now, so the arrows move the selection from here on.
            SelectByArrows(g, target);
            Press(g, GameKey.Enter);
            keyPresses++;
        }
        Assert.Equal(5, Common.gameData.savedLevelIndex);
        Assert.True(keyPresses >= 5);
        // Nothing was clicked: the pointer never went down.
        Assert.DoesNotContain(UiSystem.For(g.Host).Pointers, p => p.PressPosition != Vector2.Zero);
    }

    [Fact]
    public void Enter_taps_the_selected_bubble_as_a_click_on_its_centre_and_the_ring_moves_to_the_receiver()
    {
        // Four bubbles of 2 can reach only 8, far below the target of 64, so the level goes on
        // after the merge and the ring can still be examined.
        using var g = new GameFixture(board: Boards.Designed(64, Boards.Row(4, 2)));
        g.WaitUntilPlayable();
        g.StepUntil(() => Settled(g), what: "a settled board");
        var before = g.ValidBalls.Count();
        Press(g, GameKey.Right);
        Assert.True(Keys(g).ringShown);
        var chosen = Keys(g).selected!;
        Press(g, GameKey.Enter);
        g.StepUntil(() => !g.Level.merging && g.ValidBalls.Count() == 1, 5f, "the merge");
        Assert.Equal(4, before);
        var receiver = g.ValidBalls.Single();
        // The receiver adds up the whole row: 4 bubbles of 2 make 8.
        Assert.Equal(8, receiver.mergeValue);
        // The ring stays on (or moves to) the bubble that took the others in.
        Assert.Same(receiver, Keys(g).selected);
        // The tapped bubble either took in the others or was itself taken in and is no longer
        // valid.
        Assert.True(chosen == receiver || !chosen.valid);
    }

    [Fact]
    public void A_gamepad_clears_a_level_through_the_same_selection_and_start_pauses_it()
    {
        // The target of 8 is what the row adds up to, so a single tap clears the level.
        using var g = new GameFixture(board: Boards.Designed(8, Boards.Row(4, 2)));
        var ui = UiSystem.For(g.Host);
        // Press and release fall into separate frames, so that the game sees the button go down
        // and come up again before the next one.
        void Pad(PadButton button)
        {
            ui.EnqueuePad(PadInput.Press(button));
            g.Step();
            ui.EnqueuePad(PadInput.Release(button));
            g.Step();
        }
        g.WaitUntilPlayable();
        g.StepUntil(() => Settled(g), what: "a settled board");
        Pad(PadButton.Start);
        Assert.True(g.Host.Scenes.FindObjectOfType<PauseController>()!.isPaused);
        Pad(PadButton.Start);
        Assert.False(g.Host.Scenes.FindObjectOfType<PauseController>()!.isPaused);
        // The stick tipped past its dead zone shows the ring, as the first arrow does; A taps.
        ui.EnqueuePad(PadInput.Move(PadAxis.LeftX, 1f));
        g.Step();
        // The stick goes back to its centre, so it does not go on steering the selection while A
        // is pressed.
        ui.EnqueuePad(PadInput.Move(PadAxis.LeftX, 0f));
        g.Step();
        Assert.True(Keys(g).ringShown);
        Pad(PadButton.A);
        g.StepUntil(() => g.Manager.state == IGameRule.State.Complete, 5f, "the level to be cleared");
    }

    [Fact]
    public void A_keyboard_tap_on_a_code_number_level_counts_one_move_as_a_click_does()
    {
        // Each run plays the same level in a fixture of its own, so a move spent with the mouse
        // does not lower the count for the keys.
        int MovesAfterOneTap(bool byKeys)
        {
            using var g = new GameFixture(levelIndex: MoveLimitLevel);
            g.WaitUntilPlayable();
            g.StepUntil(() => Settled(g), what: "a settled board");
            var level = (CodeNumberLevel)g.Level;
            var target = AutoPlayer.ChooseTap(level)!;
            var moves = level.remainMoves;
            if (byKeys)
            {
                // The first arrow only shows the ring. SelectByArrows then moves it to the target.
                Press(g, GameKey.Down);
                SelectByArrows(g, target);
                Press(g, GameKey.Enter);
            }
            else g.Tap(target);
            // Merging is false before the tap as well, so waiting for its end alone would return
            // at once. The start has to be seen first.
            g.StepUntil(() => g.Level.merging, 1f, "the merge to start");
            g.StepUntil(() => !g.Level.merging, 5f, "the merge to end");
            Assert.Equal(moves - 1, level.remainMoves);
            return level.remainMoves;
        }
        // Both ways of tapping have to leave the same number of moves, besides each costing
        // exactly one.
        Assert.Equal(MovesAfterOneTap(byKeys: false), MovesAfterOneTap(byKeys: true));
    }

    [Fact]
    public void On_the_first_level_the_selection_starts_on_the_bubble_the_hint_points_at_and_a_key_tap_ends_the_hint()
    {
        using var g = new GameFixture();
        g.WaitUntilPlayable();
        g.Step();
        var hinted = g.Manager.firstTapHintBall;
        Assert.NotNull(hinted);
        // This is checked before any key is pressed, so the selection comes from the hint and not
        // from an arrow.
        Assert.Same(hinted, Keys(g).selected);
        Press(g, GameKey.Down);
        // Down only showed the ring, so Enter taps the hinted bubble itself.
        Press(g, GameKey.Enter);
        Assert.Null(g.Manager.firstTapHintBall);
        Assert.False(g.Manager.vc.uiViews.firstTapHint!.shown);
    }

    [Fact]
    public void Tab_moves_to_the_header_where_enter_presses_the_focused_button_and_tab_comes_back()
    {
        using var g = new GameFixture();
        g.WaitUntilPlayable();
        Press(g, GameKey.Tab);
        Assert.True(Keys(g).onHeader);
        var seen = new List<string>();
        // The name is noted before Right moves the focus on, so the button Tab landed on is
        // included in the six looked at.
        for (var i = 0; i < 6; i++)
        {
            seen.Add(Keys(g).focusedHeaderButton!.GameObject.Name);
            Press(g, GameKey.Right);
        }
        Assert.Contains(seen, n => n.Contains("Pause", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(seen, n => n.Contains("Retry", StringComparison.OrdinalIgnoreCase));
        while (!Keys(g).focusedHeaderButton!.GameObject.Name.Contains("Pause", StringComparison.OrdinalIgnoreCase)) Press(g, GameKey.Right);
        // Focus rests on the pause button after the loop, so Enter has to press it and not tap a
        // bubble.
        Press(g, GameKey.Enter);
        Assert.True(g.Host.Scenes.FindObjectOfType<PauseController>()!.isPaused);
        Press(g, GameKey.Escape);
        Assert.False(g.Host.Scenes.FindObjectOfType<PauseController>()!.isPaused);
        Press(g, GameKey.Tab);
        Assert.False(Keys(g).onHeader);
        Assert.NotNull(Keys(g).selected);
    }

    [Fact]
    public void The_ring_hides_when_the_mouse_moves_and_the_next_arrow_shows_it_where_it_was()
    {
        using var g = new GameFixture(board: Boards.Designed(64, Boards.Row(4, 2)));
        g.WaitUntilPlayable();
        g.StepUntil(() => Settled(g), what: "a settled board");
        Assert.False(Keys(g).ringShown);
        // Left uses up the press that only shows the ring, and Right is the first that can move
        // the selection.
        Press(g, GameKey.Left);
        Press(g, GameKey.Right);
        var selected = Keys(g).selected;
        Assert.True(Keys(g).ringShown);
        // The pointer only moves and presses nothing, which is already enough to hide the ring.
        UiSystem.For(g.Host).Enqueue(new PointerInput(PointerAction.Move, 0, new Vector2(10, 10)));
        g.Step();
        Assert.False(Keys(g).ringShown);
        Press(g, GameKey.Left);
        Assert.True(Keys(g).ringShown);
        // The same bubble shows that hiding the ring keeps the selection and that Left brought the
        // ring back without moving it.
        Assert.Same(selected, Keys(g).selected);
    }

    /// <summary>Level 14, the first with a move limit.</summary>
    const int MoveLimitLevel = 13;
}
