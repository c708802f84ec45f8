/*
 * Drives the level-select screen by keyboard alone and checks which level has the focus ring and
 * which one gets started. Press sends keys through UiSystem and LevelSelectKeys reports the
 * focused level, while Common.gameData shows whether the start was a replay.
 */
using BlobMerge.Engine.UI;
using Sorvelle;

namespace BlobMerge.Game.Tests.LevelSelect;

public class LevelSelectKeysTests
{
    static void Press(LevelSelectFixture f, params GameKey[] keys)
    {
        foreach (var key in keys)
        {
            // A step follows each key, so a sequence is handled as separate presses, one per
            // frame.
            UiSystem.For(f.Host).PressKey(key);
            f.Step();
        }
    }

    static LevelSelectKeys Keys(LevelSelectFixture f) => f.Host.Scenes.FindObjectOfType<LevelSelectKeys>()!;

    [Fact]
    public void Arrows_walk_the_ring_over_the_playable_levels_only_and_enter_replays_the_focused_one()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 4);
        // Zero means that no level has the focus yet; level numbers start at 1.
        Assert.Equal(0, Keys(f).focusedLevel);

        // The first arrow finds the next level; Up never passes it, Down never passes level 1.
        Press(f, GameKey.Down);
        Assert.Equal(5, Keys(f).focusedLevel);
        Press(f, GameKey.Up, GameKey.Right);
        Assert.Equal(5, Keys(f).focusedLevel);
        // Six presses are more than the four steps from level 5 down to level 1, so the focus must
        // stop there.
        Press(f, GameKey.Down, GameKey.Left, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Down);
        Assert.Equal(1, Keys(f).focusedLevel);
        Press(f, GameKey.Up, GameKey.Up);
        f.Seconds(0.5f);
        var ring = f.Cell(3)._positionRoot.Find("KeyboardFocus");
        Assert.NotNull(ring);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        Assert.True(f.InView(ring));

        Press(f, GameKey.Enter);
        f.StepUntil(() => f.OnBoard, 2f, "the board");
        // Two presses of Up moved the focus from level 1 to level 3, which is index 2 counted from
        // zero.
        Assert.Equal(2, Common.gameData.specifiedClearedLevelIndex);
    }

    [Fact]
    public void Under_the_quit_question_the_arrows_and_enter_belong_to_the_question()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 4);
        Press(f, GameKey.Down, GameKey.Escape);
        Assert.NotNull(QuitDialog.Current);
        Press(f, GameKey.Down, GameKey.Down, GameKey.Up);
        // The arrows pressed under the question left the focus where it was.
        Assert.Equal(5, Keys(f).focusedLevel);
        // Escape closes the question, so Space reaches the list again and starts level 5. That is
        // the next level and not a replay, hence the null index below.
        Press(f, GameKey.Escape, GameKey.Space);
        f.StepUntil(() => f.OnBoard, 2f, "the board");
        Assert.Null(Common.gameData.specifiedClearedLevelIndex);
        Assert.False(f.Host.QuitRequested);
    }
}
