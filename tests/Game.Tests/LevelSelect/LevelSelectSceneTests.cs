/*
 * Plays through the level-select screen as a user would, in the real game run headless by
 * LevelSelectFixture. Tests tap bubbles, drag or scroll the table, play levels through GameScene
 * and come back, then check the saved progress, the record scrolled to and what is drawn. Saved
 * progress counts cleared levels, so level savedLevelIndex + 1 is the next one, while the
 * specified indices that mark a replay or bonus level are zero-based. ScriptedAds stands in for
 * the advertisement service where a bonus flow must take a known course.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;
using static Sorvelle.LevelSelectCellData;

namespace BlobMerge.Game.Tests.LevelSelect;

public sealed class LevelSelectSceneTests
{
    /// <summary>An advertisement that is ready when told, and watched to the end or not as told.</summary>
    sealed class ScriptedAds : IRewardedAds
    {
        /// <summary>
        /// A test sets this to say that an advertisement has loaded; showing one sets it back to
        /// false, so each show needs a new one.
        /// </summary>
        public bool RewardedReady { get; set; }
        public bool LastRewardedReceived { get; private set; }
        /// <summary>
        /// Decides whether the next show counts as watched to the end and so earns the bonus level.
        /// </summary>
        public bool Watches { get; set; } = true;
        public int LoadRequests;
        public int Shows;

        public void LoadRewarded() => LoadRequests++;

        public async Task ShowRewardedAsync(CancellationToken ct)
        {
            Shows++;
            // Cleared before the wait, so an earlier reward can't pass for this one. The new
            // result arrives a frame later, and the caller has to await the task before reading
            // it.
            LastRewardedReceived = false;
            RewardedReady = false;
            await EngineHost.Current.Awaiters.NextFrame(ct);
            LastRewardedReceived = Watches;
        }
    }

    [Fact]
    public void A_first_run_opens_on_level_one_pulsing_with_the_hint_and_every_other_level_locked()
    {
        using var f = new LevelSelectFixture();
        var records = f.Scene.cellDataList;
        Assert.Equal(180, records.Count); // three passes of the 60 shipped levels
        var one = f.Cell(1);
        // The pattern matches whatever the position is; it is there to capture the value for the
        // failure message.
        Assert.True(f.InView(one.iconPosition is var p ? one._positionRoot : null!), $"level 1 at {p}");
        // The list runs from the top down, so level 1, at the bottom right, is the last record.
        Assert.Equal(records.Count - 1, f.Scene.scrollTarget);
        Assert.True(one._fingerTap.hintShown);
        Assert.True(one._fingerTap._fingerTap._finger.Enabled);
        Assert.All(f.Table.GetLoadedCells<LevelSelectNormalCell>().Where(c => c.levelNumber > 1), c => Assert.True(c._lockIcon!.Enabled));

        var sizes = new List<float>();
        // Samples sixty frames, because the pulse shows only over time. The largest scale must
        // come near 1.1, with a little room for float rounding, while the locked level 2 stays at
        // 1.
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            sizes.Add(one.scaleRoot.LocalScale.X);
        }
        Assert.InRange(sizes.Max(), 1.05f, 1.1001f);
        Assert.Equal(1f, f.Cell(2).scaleRoot.LocalScale.X);
        Assert.Equal("0", f.Scene._starQuantity.Content);
        // The town is not released before level 3.
        Assert.False(f.Scene._myTownButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Later_runs_tap_the_finger_on_the_next_level_after_five_seconds()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 16, stars: 48);
        var latest = f.Cell(17);
        Assert.True(f.InView(latest._positionRoot));
        var finger = latest._fingerTap._fingerTap._finger;
        Assert.False(latest._fingerTap.hintShown);
        // Stops just short of the five seconds; the further 0.3 passes them, so the two checks
        // enclose the moment the finger appears.
        f.Seconds(4.8f);
        Assert.False(finger.Enabled);
        f.Seconds(0.3f);
        Assert.True(finger.Enabled);
        // A set keeps distinct sprites, so a count of two over thirty frames proves that the
        // finger switches between two poses.
        var poses = new HashSet<Sprite?>();
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            poses.Add(finger.Sprite);
        }
        Assert.Equal(2, poses.Count);
        Assert.Equal("48", f.Scene._starQuantity.Content);
        Assert.True(f.Scene._myTownButton.GameObject.ActiveSelf);
        // Cleared bubbles show their record's colour; the latest and locked ones are not tinted by the palette.
        var cleared = f.Cell(16);
        Assert.Equal(cleared.data!.color, cleared._iconImage.Color);
        Assert.Contains(cleared.data.color, LevelSelectSceneBuilder.ClearedBubbleColors);
    }

    [Fact]
    public void The_next_levels_bubble_starts_the_saved_level_and_a_cleard_one_starts_a_replay()
    {
        // Each tap leaves the screen for a level, so the two cases need a fixture each.
        using (var f = new LevelSelectFixture(savedLevelIndex: 6))
        {
            f.Tap(f.Cell(7)._positionRoot);
            f.Step();
            Assert.True(f.OnBoard);
            Assert.Contains("Normal Level 7 Ball is clicked.", f.Logged);
            // Null means that the level comes from the saved progress and is not a replay.
            Assert.Null(Common.gameData.specifiedClearedLevelIndex);
        }
        using (var f = new LevelSelectFixture(savedLevelIndex: 6))
        {
            // Show scrolls first, because level 2 may have no loaded cell while the screen is
            // centred on level 7.
            f.Tap(f.Show(2)._positionRoot);
            f.Step();
            Assert.True(f.OnBoard);
            Assert.Equal(1, Common.gameData.specifiedClearedLevelIndex);
            // While a replay is set, the level index follows it and not the saved 6: level 2 has
            // index 1.
            Assert.Equal(1, Common.gameData.GetLevelIndex());
        }
    }

    [Fact]
    public void A_locked_bubble_only_logs_and_a_drag_across_a_bubble_scrolls_without_starting_it()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 3);
        var locked = f.Cell(6);
        // With three levels cleared, level 4 is the next one, so 6 is locked although its bubble
        // is in view.
        f.Tap(locked._positionRoot);
        f.Step();
        Assert.False(f.OnBoard);
        Assert.Contains("レベル6は未解放", f.Logged);

        var latest = LevelSelectFixture.ScreenOf(f.Cell(4)._positionRoot);
        var before = f.Table.ScrollPosition;
        var ui = UiSystem.For(f.Host);
        ui.Enqueue(new PointerInput(PointerAction.Down, 0, latest));
        f.Step();
        // Six moves of 25 pixels carry the pointer 150 pixels from the press, which the table must
        // take as a scroll; releasing then must not count as a click on level 4.
        for (var i = 1; i <= 6; i++)
        {
            ui.Enqueue(new PointerInput(PointerAction.Move, 0, latest - new Vector2(0, 25 * i)));
            f.Step();
        }
        ui.Enqueue(new PointerInput(PointerAction.Up, 0, latest - new Vector2(0, 150)));
        f.Step(2);
        Assert.False(f.OnBoard);
        Assert.DoesNotContain("Normal Level 4 Ball is clicked.", f.Logged);
        Assert.NotEqual(before, f.Table.ScrollPosition);
    }

    [Fact]
    public void A_cleared_replay_returns_to_its_bubble_without_moving_the_progress_back()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 9);
        f.Tap(f.Show(4)._positionRoot);
        // The level must be ready for play before the test completes it through its manager.
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<GameScene>()?.manager is { readyPlay: true }, what: "the replayed level");
        var manager = f.Host.Scenes.FindObjectOfType<GameScene>()!.manager!;
        // Level 4 is played as index 3, while the saved index of 9 is left alone.
        Assert.Equal(3, Common.gameData.GetLevelIndex());
        manager.CompleteLevel();
        f.StepUntil(() => f.Screen is not null, what: "the way back to the level-select screen");
        f.Step(2);

        Assert.Equal(9, Common.gameData.savedLevelIndex);
        Assert.Null(Common.gameData.specifiedClearedLevelIndex);
        // The screen returns to the replayed bubble and not to the next level, 10, so the player
        // keeps their place.
        var target = f.Scene.cellDataList[f.Scene.scrollTarget];
        Assert.Equal((CellType.Normal, 4), (target.cellType, target.levelNumber));
        Assert.True(f.InView(f.Cell(4)._positionRoot));
    }

    [Fact]
    public void A_locked_bubble_shakes_and_says_which_level_to_clear_first()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 3);
        var locked = f.Show(7);
        // Taken before the tap, so the shake can be measured as an offset from it.
        var rest = locked._positionRoot.AnchoredPosition;
        f.Tap(locked._positionRoot);
        var offsets = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            f.Step();
            offsets.Add(locked._positionRoot.AnchoredPosition.X - rest.X);
        }

        Assert.False(f.OnBoard);
        // The notice names the next playable level, 4, and not level 6 just before the tapped one.
        Assert.Equal("Clear level 4 first", ScreenNotice.Current?.shownText);
        // The bubble must swing more than 5 units to both sides, and then end exactly where it
        // began, since a leftover offset would pull it off the path.
        Assert.True(offsets.Max() > 5 && offsets.Min() < -5, $"no shake: {string.Join(" ", offsets)}");
        Assert.Equal(rest, locked._positionRoot.AnchoredPosition);
    }

    /// <summary>
    /// Waits until the level is ready, opens the pause panel, presses its levels button and waits
    /// for the level-select screen. The last two frames let the screen set itself up before the
    /// caller looks at its cells.
    /// </summary>
    static PauseController LeaveByThePausePanel(LevelSelectFixture f)
    {
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<GameScene>()?.manager is { readyPlay: true }, what: "the level");
        var pause = f.Host.Scenes.FindObjectOfType<PauseController>()!;
        pause.Open();
        f.Step();
        // Checked before the click, so a disabled button shows up here and not as a timeout
        // further on.
        Assert.True(pause.panel.levelsButton.Interactable);
        pause.panel.levelsButton.Click();
        f.StepUntil(() => f.Screen is not null, what: "the level-select screen");
        f.Step(2);
        return pause;
    }

    [Fact]
    public void Levels_on_the_pause_panel_leaves_a_level_unfinished_without_a_fail_or_stars()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 3, stars: 7);
        f.Tap(f.Show(4)._positionRoot);
        var levelName = "";
        // The condition also stores the level object's name, the key of the retry count. It has to
        // be read now, because the object is gone once the scene changes.
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<GameScene>()?.manager?.level is { } l && (levelName = l.GameObject.Name) != "", what: "level 4");
        var retries = Common.gameData.GetRetriedCountOfLevel(levelName);
        LeaveByThePausePanel(f);

        Assert.Equal(3, Common.gameData.savedLevelIndex);
        Assert.Equal(7, Common.gameData.ownedStarQuantity);
        // Leaving is neither a fail nor a completion, so progress, stars, the retry count and the
        // log must all stay as they were.
        Assert.Equal(retries, Common.gameData.GetRetriedCountOfLevel(levelName));
        Assert.DoesNotContain("[GameManager] Failed Level", f.Logged);
        Assert.DoesNotContain("[GameManager] Complete Level", f.Logged);
        // The pause panel stops the clock, so leaving must start it again or the next screen would
        // stand still.
        Assert.False(f.Host.Clock.IsPaused);
        var target = f.Scene.cellDataList[f.Scene.scrollTarget];
        Assert.Equal((CellType.Normal, 4, Status.Latest), (target.cellType, target.levelNumber, target.status));
    }

    [Fact]
    public void A_bonus_level_left_from_the_pause_panel_opens_again_without_a_second_advertisement_but_only_once()
    {
        // Ready from the start, so the first tap goes on to the show without waiting for a load.
        var ads = new ScriptedAds { RewardedReady = true };
        using var f = new LevelSelectFixture(savedLevelIndex: 5, ads: ads);
        f.Seconds(1); // the latest bonus bubble pops in first
        f.Tap(f.Table.GetLoadedCells<LevelSelectBonusCell>().Single()._rewardedButton.Transform);
        f.StepUntil(() => f.OnBoard, what: "the bonus level");
        Assert.Equal(1, ads.Shows);
        LeaveByThePausePanel(f);
        f.Seconds(1);
        // The first show has used up the advertisement and none is ready, so reaching the board
        // within four frames proves that the paid entry is honoured.
        f.Tap(f.Table.GetLoadedCells<LevelSelectBonusCell>().Single()._rewardedButton.Transform);
        f.Step(4);
        Assert.True(f.OnBoard);
        // Bonus level 1 is stored as index 0, so zero is a real choice here and null means none.
        Assert.Equal(0, Common.gameData.specifiedRewardedLevelIndex);
        Assert.Equal(1, ads.Shows);

        // Finished this time: the next visit pays again.
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<GameScene>()?.manager is { readyPlay: true }, what: "the bonus level again");
        f.Host.Scenes.FindObjectOfType<GameScene>()!.manager!.CompleteLevel();
        f.StepUntil(() => f.Screen is not null, what: "the way back");
        f.Seconds(1);
        ads.RewardedReady = true;
        f.Tap(f.Table.GetLoadedCells<LevelSelectBonusCell>().Single()._rewardedButton.Transform);
        f.Step(4);
        // Completing the level used up the paid entry, so this tap must show a second
        // advertisement.
        Assert.Equal(2, ads.Shows);
    }

    [Fact]
    public void A_bonus_bubble_loads_an_advertisement_shows_it_and_opens_the_bonus_level_only_when_watched()
    {
        var ads = new ScriptedAds();
        using var f = new LevelSelectFixture(savedLevelIndex: 5, ads: ads);
        var bonus = f.Table.GetLoadedCells<LevelSelectBonusCell>().Single();
        // The fifth cleared level opens bonus 1, and with exactly five cleared it is still the
        // latest.
        Assert.Equal((CellType.Bonus, 1, Status.Latest), (bonus.data!.cellType, bonus.data.levelNumber, bonus.data.status));
        // It pops in, then floats about its place.
        f.Seconds(1.5f);
        var start = bonus._iconRoot.AnchoredPosition;
        f.Seconds(2f);
        Assert.NotEqual(start, bonus._iconRoot.AnchoredPosition);

        var press = bonus._rewardedButton.Transform;
        f.Tap(press);
        // Nothing is ready yet, so the tap asks for a load and the button shows its loading icon;
        // the show has to wait.
        Assert.Equal(1, ads.LoadRequests);
        f.Step(3);
        Assert.True(bonus._rewardedButton.isLoading);
        Assert.True(bonus._rewardedButton.loadingIcon!.GameObject.ActiveSelf);
        Assert.Equal(0, ads.Shows);

        // An advertisement broken off early must be shown and still open nothing. Four frames are
        // enough to notice the ready flag and to sit through the show's one-frame wait.
        ads.Watches = false;
        ads.RewardedReady = true;
        f.Step(4);
        Assert.Equal(1, ads.Shows);
        Assert.False(f.OnBoard);
        Assert.Null(Common.gameData.specifiedRewardedLevelIndex);

        ads.Watches = true;
        ads.RewardedReady = true;
        // The unsuccessful flow has ended, so a new tap has to start another one.
        f.Tap(press);
        f.Step(4);
        Assert.True(f.OnBoard);
        Assert.Contains("Bonus Level 1 Ball is clicked.", f.Logged);
        Assert.Equal(0, Common.gameData.specifiedRewardedLevelIndex);

        var manager = default(GameManager);
        // The condition assigns the manager as it tests it, so the value used below is the one
        // found ready.
        f.StepUntil(() => (manager = f.Host.Scenes.FindObjectOfType<GameScene>()?.manager) is { readyPlay: true }, what: "the bonus level");
        manager!.CompleteLevel();
        f.StepUntil(() => f.Screen is not null, what: "the way back");
        f.Step(2);
        Assert.Equal(5, Common.gameData.savedLevelIndex);
        Assert.Null(Common.gameData.specifiedRewardedLevelIndex);
        var target = f.Scene.cellDataList[f.Scene.scrollTarget];
        // The screen comes back to the bonus bubble, and the saved index stays at 5 because a
        // bonus level is no step on the path.
        Assert.Equal((CellType.Bonus, 1), (target.cellType, target.levelNumber));
    }

    [Fact]
    public void A_bonus_bubble_scrolled_out_of_view_while_its_advertisement_loads_still_opens_its_level()
    {
        var ads = new ScriptedAds();
        using var f = new LevelSelectFixture(savedLevelIndex: 30, ads: ads);
        // Thirty cleared levels open six bonuses; the sixth is the latest, so its index at the end
        // is 5.
        var bonus = f.Table.GetLoadedCells<LevelSelectBonusCell>().Single(c => c.data!.status == Status.Latest);
        f.Seconds(1f);
        f.Tap(bonus._rewardedButton.Transform);
        f.Step(3);
        Assert.True(bonus.flowRunning);

        // Down to level 1, far from the bubble, while the advertisement still loads.
        f.Table.ScrollPosition = f.Table.ScrollPosition < f.Table.MaxScroll / 2 ? f.Table.MaxScroll : 0;
        f.Step(3);
        Assert.False(f.InView(bonus._iconRoot));
        // The flow lives in the cell, so recycling the cell for another row here would cut it off.
        Assert.True(bonus.flowRunning);

        ads.Watches = true;
        ads.RewardedReady = true;
        f.Step(4);
        Assert.Equal(1, ads.Shows);
        Assert.True(f.OnBoard);
        Assert.Equal(5, Common.gameData.specifiedRewardedLevelIndex);
    }

    [Fact]
    public void Two_hundred_levels_scroll_through_a_few_recycled_cells_with_the_path_drawn_only_near_the_view()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 200);
        var records = f.Scene.cellDataList;
        var levels = records.Count(r => r.cellType == CellType.Normal);
        Assert.True(levels >= 200, $"{levels} level cells");
        // Scrolls to the top and then down the whole table in steps of 300, with a frame after
        // each so that cells are given up and filled again.
        for (var s = f.Table.ScrollPosition; s > 0; s -= 300)
        {
            f.Table.ScrollPosition = s;
            f.Step();
        }
        f.Table.ScrollPosition = 0;
        f.Step();
        for (var s = 0f; s < f.Table.MaxScroll; s += 300)
        {
            f.Table.ScrollPosition = s;
            f.Step();
            var shown = f.Table.GetLoadedCells<LevelSelectNormalCell>().Select(c => c.levelNumber).ToList();
            // The same number on two cells would mean that a recycled one still shows its old
            // level.
            Assert.Equal(shown.Count, shown.Distinct().Count());
        }
        // Bonus cells stay until a reload (one may carry an advertisement flow); every other kind is recycled.
        var bonusCells = f.Table.GetLoadedCells<LevelSelectBonusCell>().Count;
        // Bonus cells grow in number with the progress, so they are taken out before the number of
        // cells made is held against a fixed limit.
        var recycledCellsMade = f.Table.CellsCreated - bonusCells;
        Assert.True(recycledCellsMade < 40, $"{recycledCellsMade} cells made for {records.Count} records");
        Assert.Equal(records.Count(r => r.cellType == CellType.Bonus), bonusCells);

        var curves = f.Scene._bezierLineRenderer;
        // Each pair of neighbouring levels has one curve, so there is one fewer than levels. All
        // exist, but those far from the view must be inactive.
        Assert.Equal(levels - 1, curves.curveCount);
        var active = curves.curves.Count(c => c.GameObject.ActiveSelf);
        Assert.InRange(active, 3, 40);
    }

    [Fact]
    public void The_path_joins_each_bubble_to_the_next_and_bows_outward_at_the_row_ends()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 0);
        var curves = f.Scene._bezierLineRenderer.curves.ToDictionary(c => c.GameObject.Name);
        // The first run lists 180 levels, which makes 179 joins.
        Assert.Equal(179, curves.Count);
        for (var level = 1; level < 180; level++)
        {
            var line = curves[$"Curve_{level}-{level + 1}"];
            var points = line.Points.ToArray();
            Assert.Equal(18, points.Length);
            Assert.Equal(f.Scene.BubblePosition(level)!.Value, points[0]);
            // The curve's ends must equal the bubble positions exactly, or the path would show a
            // gap at the bubbles.
            Assert.Equal(f.Scene.BubblePosition(level + 1)!.Value, points[^1]);
            var chordX = (points[0].X + points[^1].X) / 2;
            // With 18 points the middle lies between indices 8 and 9, so this one is close enough
            // to show which way the curve bows.
            var middle = points[9].X;
            // Only a curve that starts at a multiple of three climbs to the next row; the others
            // join bubbles within a row and need not bow outward.
            if (level % 3 != 0) continue;
            // Level 3 turns at the left end of its row, level 6 at the right end.
            if (level / 3 % 2 == 1) Assert.True(middle < chordX - 30, $"curve {level} bows to {middle} from {chordX}");
            else Assert.True(middle > chordX + 30, $"curve {level} bows to {middle} from {chordX}");
        }
        // The bubbles a recycled cell shows are where the path was drawn to.
        var cell = f.Show(20);
        // The cell's place in the table plus the bubble's offset within the cell must give the
        // same point that the path was drawn from.
        Assert.Equal(f.Scene.BubblePosition(20)!.Value, cell.RectTransform.AnchoredPosition + cell._positionRoot.AnchoredPosition);
    }

    [Fact]
    public void The_backdrops_hue_moves_on_as_the_player_climbs_and_scrolls()
    {
        Color first, later;
        using (var f = new LevelSelectFixture(savedLevelIndex: 0))
            first = f.Scene._backdrop!.bottomColor;
        using (var f = new LevelSelectFixture(savedLevelIndex: 40))
        {
            later = f.Scene._backdrop!.bottomColor;
            // The host clears the screen with the backdrop's bottom colour, so the two have to
            // change together.
            Assert.Equal(later, BlobMerge.Engine.RenderWorld.For(f.Host).ClearColor);
            f.Table.ScrollPosition = f.Table.MaxScroll;
            // Leaves time for the hue to follow the new scroll position.
            f.Seconds(3);
            Assert.NotEqual(later, f.Scene._backdrop.bottomColor);
        }
        Assert.NotEqual(first, later);
        // Pastel: light in every channel.
        Assert.True(Math.Min(later.R, Math.Min(later.G, later.B)) > 0.8f, $"{later}");
    }

    [Fact]
    public void The_locate_button_glides_back_to_the_next_level_and_the_town_button_opens_the_town()
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 16, stars: 5);
        // The screen opens scrolled to the next level, so this is the position that the button has
        // to bring back.
        var home = f.Table.ScrollPosition;
        f.Table.ScrollPosition = 0;
        f.Step();
        Assert.Null(f.LoadedCell(17));
        var locate = f.Host.Scenes.FindObjectOfType<Canvas>()!.GameObject.Transform.Find("ScrollToLatestButton")!;
        f.Tap(locate);
        f.Seconds(0.25f);
        // After a quarter of a second the table must be strictly between the top and home, which
        // proves a glide and not a jump; by 0.65 seconds it has arrived.
        Assert.InRange(f.Table.ScrollPosition, 1, home - 1);
        f.Seconds(0.4f);
        Assert.Equal(home, f.Table.ScrollPosition, 1);
        Assert.True(f.InView(f.Cell(17)._positionRoot));

        f.Tap(f.Scene._myTownButton.Transform);
        f.Step();
        Assert.NotNull(f.Host.Scenes.FindObjectOfType<CartoonTownController>());
    }

    [Fact]
    public void A_bundle_of_a_few_levels_fills_its_last_row()
    {
        // Eight cleared levels put the next one, 9, in the third pass of four. The following pass
        // ends at 16, and filling the last row of three gives 18.
        var numbers = LevelSelectScene.GenerateDataList(4, 8, [new Color(1, 0, 0, 1)], new GameRandom(1))
            .Where(r => r.cellType == CellType.Normal).Select(r => r.levelNumber).Order().ToList();
        Assert.Equal(Enumerable.Range(1, 18), numbers);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not JSON")]
    [InlineData("no usable level")]
    [InlineData("four levels left")]
    public void A_damaged_level_bundle_still_lists_every_level_from_the_copy_built_into_the_game(string damage)
    {
        List<int> Levels(LevelSelectFixture f) => f.Scene.cellDataList.Where(r => r.cellType == CellType.Normal).Select(r => r.levelNumber).ToList();
        List<int> shipped;
        // The list from the undamaged bundle is the measure for each case. It is taken at the same
        // saved index, since the number of cells depends on progress.
        using (var whole = new LevelSelectFixture(savedLevelIndex: 3)) shipped = Levels(whole);

        // The damage is done to a copy of the content. It is declared before the fixture, so the
        // game is disposed first and the copy after it.
        using var content = new ContentCopy();
        const string file = "LevelBundle_Designed_v1.json";
        var bundle = content.Read(file);
        switch (damage)
        {
            case "missing": File.Delete(content.PathOf(file)); break;
            // Cutting after 200 characters breaks the JSON in the middle.
            case "not JSON": content.Write(file, bundle[..200]); break;
            // Still valid JSON, but its template and palette names no longer match anything, so
            // loading succeeds and each level is unusable.
            case "no usable level": content.Write(file, bundle.Replace("\"template\": \"Level_", "\"template\": \"Missing_").Replace("\"palette\": \"", "\"palette\": \"No/")); break;
            default:
                // Cuts the bundle down to its first four level entries. The separator must match
                // the layout of the file exactly, or Replace finds nothing and the bundle stays
                // whole.
                var levels = System.Text.RegularExpressions.Regex.Matches(bundle, @"\{""template"": ""Level_\d+""[^}]*\}").Select(m => m.Value).ToList();
                content.Write(file, bundle.Replace(string.Join(",\n    ", levels), string.Join(",\n    ", levels.Take(4))));
                break;
        }

        using var f = new LevelSelectFixture(savedLevelIndex: 3, contentRoot: content.Root);

        // Even the bundle with four usable levels must be replaced as a whole, since a shorter
        // list would move the player's place on the path.
        Assert.Equal(shipped, Levels(f));
        Assert.False(f.Scene.noLevelsShown, damage);
        // The warning has to name the file, so that the fallback does not pass unnoticed.
        Assert.Contains(f.Test.Messages, m => m.Type == LogType.Warning && m.Text.StartsWith(file, StringComparison.Ordinal) && m.Text.Contains("copy built into the game", StringComparison.Ordinal));
        Assert.Empty(f.Test.Exceptions);
    }

    [Fact]
    public void The_shipped_bundle_shows_no_notice()
    {
        // The counterpart to the damaged bundles: it guards against a notice that shows when
        // nothing is wrong.
        using var f = new LevelSelectFixture(savedLevelIndex: 3);
        Assert.False(f.Scene.noLevelsShown);
        Assert.NotEmpty(f.Scene.cellDataList);
    }
}
