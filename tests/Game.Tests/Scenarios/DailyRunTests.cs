using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public sealed class DailyRunTests : IDisposable
{
    readonly TestHost _test = new();

    public DailyRunTests() => GameSetup.Install(_test.Host);

    public void Dispose()
    {
        DailyChallenge.session = null;
        _test.Dispose();
    }

    EngineHost Host => _test.Host;
    GameManager? Manager => Host.Scenes.FindObjectOfType<GameScene>()?.manager;

    void StepUntil(Func<bool> condition, string what, float seconds = 30)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            if (condition()) return;
            _test.Step();
        }
        Assert.Fail($"timed out waiting for {what}: " + string.Join("\n", _test.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Text)));
    }

    /// <summary>The fallback board: two 2s and a 4 in the V; tapping a 2 makes a 4 beside the 4, tapping that wins.</summary>
    static DailyLevel Level(DateOnly date) =>
        new(date, DailyGenerator.Version, 0, 1, DailyLevelMaker.Fallback, DailyLevel.Read(date, DailyLevelMaker.Fallback, out _)!);

    void PlayToTheClear()
    {
        WaitForTheBoard();
        while (Manager!.state == IGameRule.State.Game) TapTheSmallest();
    }

    void WaitForTheBoard() =>
        StepUntil(() => Manager is { readyPlay: true, state: IGameRule.State.Game } m && !m.level!.HasAnyMovingBalls(), "a playable board at rest");

    /// <summary>Taps the smallest bubble that has a partner, as a player would, and lets the board come to rest.</summary>
    void TapTheSmallest()
    {
        var level = Manager!.level!;
        var ball = level.allBalls.Where(b => b.valid).OrderBy(b => b.mergeValue).First(b => level.allBalls.Any(o => o != b && level.CanConnect(b, o)));
        UiSystem.For(Host).EnqueueTap(ScreenOf(ball));
        _test.Step();
        StepUntil(() => Manager.state != IGameRule.State.Game || (!Manager.level!.merging && !Manager.level.HasAnyMovingBalls()), "the board to rest");
    }

    Vector2 ScreenOf(Ball ball)
    {
        var p = Manager!.vc.gameViews.camera.main!.WorldToScreenPoint(ball.GetPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Plays today's best run back from its file; answers the run, once the playback has begun.</summary>
    DailyRun StartWatching(DateOnly date)
    {
        var watch = DailyWatch.Load(DailyChallenge.Find(date)!, Host.Log, out var problem);
        Assert.True(watch is not null, problem);
        DailyChallenge.session = new DailySession(Level(date), watch);
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        _test.Step();
        return Host.Scenes.FindObjectOfType<GameScene>()!.manager!.daily!;
    }

    string DailyLog() => string.Join("\n", _test.Messages.Select(m => m.Text).Where(t => t.StartsWith("Daily", StringComparison.Ordinal)));

    /// <summary>The player's devices as the window polls them: what the test puts in arrives with the next frame.</summary>
    sealed class PlayerDevices : IInputSource
    {
        public readonly Queue<Action<UiSystem>> pending = new();

        public void Poll(UiSystem ui)
        {
            while (pending.TryDequeue(out var input)) input(ui);
        }
    }

    [Fact]
    public void A_daily_clear_pays_once_keeps_its_best_run_and_the_playback_ends_on_the_same_board()
    {
        var today = DailyChallenge.Today();
        var data = Common.gameData;
        data.savedLevelIndex = 4;
        Common.Save();

        DailyChallenge.session = new DailySession(Level(today));
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        _test.Step();
        PlayToTheClear();
        Assert.Equal(IGameRule.State.Complete, Manager!.state);
        var day = DailyChallenge.Find(today)!;
        Assert.True(day is { cleared: true, clearedOnDay: true, rewarded: true, bestTaps: 2 });
        Assert.Equal(DailyRules.Reward, Common.gameData.ownedStarQuantity);
        Assert.Equal(4, Common.gameData.savedLevelIndex);
        Assert.Empty(Common.gameData.userLevels);
        Assert.True(File.Exists(Path.Combine(DailyChallenge.ReplayFolder, day.replay!)));
        StepUntil(() => Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, "the level-select screen");

        // The same date again: no second reward, the best run stays.
        var hash = day.replayHash;
        DailyChallenge.session = new DailySession(Level(today));
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        _test.Step();
        PlayToTheClear();
        Assert.Equal(DailyRules.Reward, Common.gameData.ownedStarQuantity);
        Assert.Equal(hash, DailyChallenge.Find(today)!.replayHash);
        StepUntil(() => Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, "the level-select screen");

        var prefsBefore = Host.Prefs.ToJson();
        var run = StartWatching(today);
        StepUntil(() => run.matched is not null, "the playback's clear");
        Assert.True(run.matched, DailyLog());
        Assert.Equal(2, run.taps);
        StepUntil(() => Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, "the level-select screen after the playback");
        Assert.Equal(DailyRules.Reward, Common.gameData.ownedStarQuantity);
        Assert.Equal(4, Common.gameData.savedLevelIndex);
        Assert.Null(DailyChallenge.session);
        Assert.Equal(prefsBefore.Length, Host.Prefs.ToJson().Length);
    }

    /// <summary>
    /// While the best run plays back, the player's tap, click, Escape, Enter or the gamepad's A or B stops it
    /// and opens the daily card it was started from again; the input never reaches the board. Moving the
    /// mouse does not stop it.
    /// </summary>
    [Fact]
    public void Watching_stops_at_the_players_tap_or_key_and_goes_back_to_the_card()
    {
        var today = DailyChallenge.Today();
        DailyChallenge.session = new DailySession(Level(today));
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        _test.Step();
        PlayToTheClear();
        StepUntil(() => Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, "the level-select screen");
        var player = new PlayerDevices();
        var ui = UiSystem.For(Host);
        ui.InputSource = player;

        var stops = new (string what, Action<UiSystem> input)[]
        {
            ("a click on the board", u => u.EnqueueTap(new Vector2(Host.Device.ScreenWidth / 2f, Host.Device.ScreenHeight * 0.7f))),
            ("Escape", u => u.PressKey(GameKey.Escape)),
            ("Enter", u => u.PressKey(GameKey.Enter)),
            ("the gamepad's B", u => u.EnqueuePad(PadInput.Press(PadButton.B))),
            ("the gamepad's A", u => u.EnqueuePad(PadInput.Press(PadButton.A))),
        };
        foreach (var (what, input) in stops)
        {
            var run = StartWatching(today);
            _test.Step(20);
            Assert.Equal(0, run.taps);
            player.pending.Enqueue(input);
            StepUntil(() => Host.Scenes.FindObjectOfType<DailyPanel>() is not null, $"the daily card after {what}");
            Assert.Equal(today, Host.Scenes.FindObjectOfType<DailyPanel>()!.chosen);
            Assert.True(run.taps == 0, $"{what} reached the board");
            Assert.Null(run.matched);
            Assert.Same(player, ui.InputSource);
            Assert.Contains("stopped watching", DailyLog());
            Host.Scenes.FindObjectOfType<DailyPanel>()!.Close();
            _test.Step();
        }

        var moved = StartWatching(today);
        player.pending.Enqueue(u => u.Enqueue(new PointerInput(PointerAction.Move, 0, new Vector2(200, 300))));
        StepUntil(() => moved.matched is not null, "the playback's clear with the mouse moved");
        Assert.True(moved.matched, DailyLog());
        StepUntil(() => Host.Scenes.FindObjectOfType<DailyPanel>() is not null, "the daily card after the playback");
    }

    /// <summary>
    /// A run the window's lost focus held in the middle (the pause panel opened; Escape closed it once the
    /// window came back) plays back to the board it ended on.
    /// </summary>
    [Fact]
    public void A_run_held_by_a_lost_focus_plays_back_to_the_same_board()
    {
        var today = DailyChallenge.Today();
        DailyChallenge.session = new DailySession(Level(today));
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        _test.Step();
        WaitForTheBoard();
        TapTheSmallest();
        Host.Device.SetSuspended(true);
        _test.Step(90);
        Host.Device.SetSuspended(false);
        _test.Step(30);
        var pause = Host.Scenes.FindObjectOfType<PauseController>()!;
        Assert.True(pause.isPaused);
        UiSystem.For(Host).PressKey(GameKey.Escape);
        _test.Step();
        Assert.False(pause.isPaused);
        while (Manager!.state == IGameRule.State.Game) TapTheSmallest();
        Assert.Equal(IGameRule.State.Complete, Manager.state);
        var recorded = DailyChallenge.Find(today)!.replayHash;
        StepUntil(() => Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, "the level-select screen");

        var run = StartWatching(today);
        StepUntil(() => run.matched is not null, "the playback's clear");
        Assert.True(run.matched, DailyLog());
        Assert.Equal(2, run.taps);
        Assert.Contains($"played back to its board ({recorded})", DailyLog());
    }

    /// <summary>The proof runs on a worker thread with hosts of its own while the game's host goes on stepping its screen.</summary>
    [Fact]
    public void Todays_level_is_made_beside_the_running_game_without_touching_it()
    {
        var progress = Common.gameData;
        progress.savedLevelIndex = 9;
        Common.Save();
        Host.Scenes.LoadScene(GameScene.LevelSelectSceneName);
        _test.Step();
        var previous = DailyMaking.maker;
        // The real solver on its own hosts, on the fallback board so the test stays short (the dates' own boards
        // take seconds each; the thirty-dates test covers them).
        DailyMaking.maker = (date, cancel) =>
        {
            var level = Level(date);
            Assert.True(new DailySolverProver().Prove(level.template, new HashSet<int>(), cancel).won);
            return level;
        };
        try
        {
            var today = DailyChallenge.Today();
            DailyLevel? made = null;
            // The proof takes real time on its own thread; the game's frames go on meanwhile.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while ((made = DailyMaking.Get(today, out var problem)) is null && clock.Elapsed < TimeSpan.FromMinutes(5))
            {
                Assert.Null(problem);
                _test.Step();
                Thread.Sleep(5);
            }
            Assert.NotNull(made);
            Assert.Same(Host, EngineHost.Current);
            Assert.Same(progress, Common.gameData);
            Assert.Equal(9, Common.gameData.savedLevelIndex);
            Assert.NotNull(Host.Scenes.FindObjectOfType<LevelSelectScene>());
            Assert.Equal(made!.templateJson, DailyChallenge.Find(today)!.template);
        }
        finally
        {
            DailyMaking.maker = previous;
        }
    }
}
