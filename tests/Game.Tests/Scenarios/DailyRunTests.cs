using BlobMerge.Engine;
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
        StepUntil(() => Manager is { readyPlay: true, state: IGameRule.State.Game } m && !m.level!.HasAnyMovingBalls(), "a playable board at rest");
        while (Manager!.state == IGameRule.State.Game)
        {
            var level = Manager.level!;
            var ball = level.allBalls.Where(b => b.valid).OrderBy(b => b.mergeValue).First(b => level.allBalls.Any(o => o != b && level.CanConnect(b, o)));
            var p = Manager.vc.gameViews.camera.main!.WorldToScreenPoint(ball.GetPosition());
            BlobMerge.Engine.UI.UiSystem.For(Host).EnqueueTap(new System.Numerics.Vector2(p.X, p.Y));
            _test.Step();
            StepUntil(() => Manager.state != IGameRule.State.Game || (!Manager.level!.merging && !Manager.level.HasAnyMovingBalls()), "the board to rest");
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

        var watch = DailyWatch.Load(DailyChallenge.Find(today)!, Host.Log, out var problem);
        Assert.True(watch is not null, problem);
        var prefsBefore = Host.Prefs.ToJson();
        DailyChallenge.session = new DailySession(Level(today), watch);
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        _test.Step();
        var run = Host.Scenes.FindObjectOfType<GameScene>()!.manager!.daily!;
        StepUntil(() => run.matched is not null, "the playback's clear");
        Assert.True(run.matched, string.Join("\n", _test.Messages.Select(m => m.Text).Where(t => t.StartsWith("Daily", StringComparison.Ordinal))));
        Assert.Equal(2, run.taps);
        StepUntil(() => Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, "the level-select screen after the playback");
        Assert.Equal(DailyRules.Reward, Common.gameData.ownedStarQuantity);
        Assert.Equal(4, Common.gameData.savedLevelIndex);
        Assert.Null(DailyChallenge.session);
        Assert.Equal(prefsBefore.Length, Host.Prefs.ToJson().Length);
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
            Assert.True(new DailySolverProver().Prove(level.template, cancel).won);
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
