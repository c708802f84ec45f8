/*
 * Starts a headless host, writes the wanted progress into the game's save data and then loads the
 * level-select scene, which reads it. Tests then drive the screen with taps, scrolls and frame
 * steps. The scene is looked up anew at each access, because leaving for a level and coming back
 * replaces it.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.LevelSelect;

/// <summary>The real game, headless, opened on the level-select screen at a chosen progress.</summary>
public sealed class LevelSelectFixture : IDisposable
{
    public LevelSelectFixture(int savedLevelIndex = 0, int stars = 0, int seed = 1, Action<GameData>? prepare = null, string? contentRoot = null,
        IRewardedAds? ads = null)
    {
        Test = new TestHost(seed, contentRoot: contentRoot);
        GameSetup.Install(Host);
        // Replaced before the scene loads, so its bonus bubbles meet the test's advertisements
        // from the first frame.
        if (ads is not null) RewardedAds.Current = ads;
        var data = Common.gameData;
        data.savedLevelIndex = savedLevelIndex;
        data.ownedStarQuantity = stars;
        // Runs after the index and stars are set, so a test can override them, and before the
        // save, so its changes are stored too.
        prepare?.Invoke(data);
        Common.Save();
        Host.Scenes.LoadScene(LevelSelectScene.SceneName);
        Test.Step(2);
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    /// <summary>
    /// Null while another scene is showing, which tests use to wait for the way back; Scene throws
    /// instead, for tests that expect to be here.
    /// </summary>
    public LevelSelectScene? Screen => Host.Scenes.FindObjectOfType<LevelSelectScene>();
    public LevelSelectScene Scene => Screen ?? throw new InvalidOperationException("not on the level-select screen");
    public TableView Table => Scene.table;
    public bool OnBoard => Host.Scenes.FindObjectOfType<GameScene>() is not null;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes.
    /// </summary>
    public void Seconds(float seconds) => Test.Step((int)MathF.Ceiling(seconds / TestHost.FrameTime));

    public void StepUntil(Func<bool> condition, float maxSeconds = 20f, string? what = null)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (var i = 0; i < (int)(maxSeconds / TestHost.FrameTime); i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Timed out waiting for {what ?? "the condition"}:\n" + string.Join("\n", Test.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Text)));
    }

    /// <summary>
    /// Null when the level's row is scrolled away and has no cell of its own.
    /// </summary>
    public LevelSelectNormalCell? LoadedCell(int level) =>
        Table.GetLoadedCells<LevelSelectNormalCell>().FirstOrDefault(c => c.levelNumber == level);

    public LevelSelectNormalCell Cell(int level) => LoadedCell(level) ?? throw new InvalidOperationException($"level {level} has no loaded cell");

    /// <summary>Scrolls the level's row to the middle of the view and answers its loaded cell.</summary>
    public LevelSelectNormalCell Show(int level)
    {
        // The table scrolls by record index, which differs from the level number because the list
        // runs downwards and holds bonus and empty cells too.
        var index = Scene.cellDataList.ToList().FindIndex(r => r.cellType == LevelSelectCellData.CellType.Normal && r.levelNumber == level);
        Table.ScrollToCell(index);
        Step();
        return Cell(level);
    }

    /// <summary>
    /// A UI transform's world position is already in screen pixels, so it can serve as a tap
    /// position unchanged.
    /// </summary>
    public static Vector2 ScreenOf(Transform t) => new(t.Position.X, t.Position.Y);

    public bool InView(Transform t)
    {
        var p = ScreenOf(t);
        // Tests the centre point alone, so a bubble partly cut off by the edge still counts as in
        // view.
        return p.X > 0 && p.X < Host.Device.RenderWidth && p.Y > 0 && p.Y < Host.Device.RenderHeight;
    }

    public void Tap(Transform t)
    {
        UiSystem.For(Host).EnqueueTap(ScreenOf(t));
        Step();
    }

    public IEnumerable<string> Logged => Test.Messages.Select(m => m.Text);

    public void Dispose() => Test.Dispose();
}
