/*
 * Drives the level-select screen by keyboard and reads the focus from LevelSelectKeys, which is at
 * a level, a bonus bubble or a button. Press sends the keys one frame apart, and the tests then
 * check the focus, the visible ring or the scene that Enter opened. Saved indices count cleared
 * levels, so an index of 4 makes level 5 the next one.
 */
using BlobMerge.Engine.UI;
using Sorvelle;

namespace BlobMerge.Game.Tests.LevelSelect;

public class LevelSelectKeysTests
{
    static void Press(LevelSelectFixture f, params GameKey[] keys)
    {
        // A frame after each key lets it take effect before the next, which matters when a key
        // opens or closes a dialog.
        foreach (var key in keys)
        {
            UiSystem.For(f.Host).PressKey(key);
            f.Step();
        }
    }

    static LevelSelectKeys Keys(LevelSelectFixture f) => f.Host.Scenes.FindObjectOfType<LevelSelectKeys>()!;

    [Fact]
    public void Arrows_walk_the_ring_over_the_playable_levels_only_and_enter_replays_the_focused_one()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 4);
        // Zero stands for no focus yet, since level numbers start at 1.
        Assert.Equal(0, Keys(f).focusedLevel);

        // The first arrow finds the next level; Up never passes it, Down never passes level 1.
        Press(f, GameKey.Down);
        Assert.Equal(5, Keys(f).focusedLevel);
        Press(f, GameKey.Up, GameKey.Right);
        Assert.Equal(5, Keys(f).focusedLevel);
        // The fourth Down already reaches level 1 from 5, so at least one press runs against the
        // end of the path.
        Press(f, GameKey.Down, GameKey.Left, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Down);
        Assert.Equal(1, Keys(f).focusedLevel);
        Press(f, GameKey.Up, GameKey.Up);
        // Leaves time for the table to bring level 3 into view before the ring's position is
        // checked.
        f.Seconds(0.5f);
        var ring = f.Cell(3)._positionRoot.Find("KeyboardFocus");
        Assert.NotNull(ring);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        Assert.True(f.InView(ring));

        Press(f, GameKey.Enter);
        f.StepUntil(() => f.OnBoard, 2f, "the board");
        // The stored index is zero-based, so level 3 is 2; a value here marks a replay of a
        // cleared level.
        Assert.Equal(2, Common.gameData.specifiedClearedLevelIndex);
    }

    [Fact]
    public void Under_the_quit_question_the_arrows_and_enter_belong_to_the_question()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 4);
        Press(f, GameKey.Down, GameKey.Escape);
        Assert.NotNull(QuitDialog.Current);
        // On the path these three presses would end on level 4 (5, 4, 3, 4), so a focus still at 5
        // proves that the dialog took them.
        Press(f, GameKey.Down, GameKey.Down, GameKey.Up);
        Assert.Equal(5, Keys(f).focusedLevel);
        // Escape closes the question, and Space then starts the focused level 5. That is the next
        // level and not a replay, so no cleared index is set.
        Press(f, GameKey.Escape, GameKey.Space);
        f.StepUntil(() => f.OnBoard, 2f, "the board");
        Assert.Null(Common.gameData.specifiedClearedLevelIndex);
        Assert.False(f.Host.QuitRequested);
    }

    [Fact]
    public void The_ring_stops_on_open_bonus_bubbles_and_enter_starts_their_advertisement_as_a_click_does()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 10);
        Press(f, GameKey.Down);
        Assert.Equal(11, Keys(f).focusedLevel);
        // Bonus 2 follows level 10 on the path, bonus 1 level 5.
        Press(f, GameKey.Down);
        Assert.Equal(2, Keys(f).focusedBonus);
        // From bonus 2 the six presses pass levels 10, 9, 8, 7 and 6 and end on bonus 1, which
        // lies between levels 6 and 5.
        Press(f, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Down, GameKey.Down);
        Assert.Equal(1, Keys(f).focusedBonus);
        Press(f, GameKey.Up);
        Assert.Equal(6, Keys(f).focusedLevel);
        Press(f, GameKey.Down);
        f.Seconds(0.5f);
        var cell = f.Table.GetLoadedCells<LevelSelectBonusCell>().Single(c => c.data?.levelNumber == 1);
        Assert.True(cell._iconRoot.Find("KeyboardFocus")?.GameObject.ActiveInHierarchy);

        Press(f, GameKey.Enter);
        // Any of the three outcomes proves that Enter started the flow; which one shows first
        // depends on the advertisement service, which this test does not script.
        f.StepUntil(() => cell.flowRunning || UiSystem.For(f.Host).IsModalOpen || f.OnBoard, 5f, "the bonus bubble's flow");
    }

    [Fact]
    public void Tab_reaches_the_town_button_and_enter_opens_the_town()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 4, stars: 5);
        f.Seconds(1f);
        Press(f, GameKey.Tab);
        Assert.Equal("MyTownButton", Keys(f).focusedButton?.GameObject.Name);
        Assert.Contains(f.Host.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Image>()), i => i.GameObject.Name == "ButtonFocus" && i.GameObject.ActiveInHierarchy);
        // Tab on (locate, the daily page, then My levels) and on from the last button comes back to the path, where Enter plays the next level.
        Press(f, GameKey.Tab, GameKey.Tab);
        Assert.Equal("DailyBubble", Keys(f).focusedButton?.GameObject.Name);
        Press(f, GameKey.Tab);
        Assert.Equal("MyLevelsButton", Keys(f).focusedButton?.GameObject.Name);
        Press(f, GameKey.Tab);
        Assert.Null(Keys(f).focusedButton);
        // With the focus back on the path, one more Tab begins the round again at the town button,
        // so Enter opens the town and not a level.
        Press(f, GameKey.Tab);
        Press(f, GameKey.Enter);
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<CartoonTownController>() is not null, 3f, "the town");
    }
}
