using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>
/// The real game, headless: a test host with the game installed and the main scene loaded at a chosen
/// level. Taps go through the UI pointer path at a bubble's screen position.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="levelIndex">The saved level the scene opens at.</param>
    /// <param name="seed">Seeds the host's random streams.</param>
    /// <param name="dataFolder">Where progress is kept; a fresh temporary folder by default.</param>
    /// <param name="prepare">Changes the progress before it is saved and the scene loads.</param>
    /// <param name="board">Replaces the first level's template, so the scene plays this board at index 0.</param>
    /// <param name="headers">How many of its headers the scene keeps (a scene with fewer is misconfigured).</param>
    /// <param name="contentRoot">A content folder of the test's own; the shipped one by default.</param>
    public GameFixture(int levelIndex = 0, int seed = 1, string? dataFolder = null, Action<GameData>? prepare = null, LevelTemplate? board = null, int headers = 3,
        string? contentRoot = null)
    {
        Test = new TestHost(seed, dataFolder, contentRoot);
        GameSetup.Install(Host);
        if (headers < MainSceneBuilder.HeaderCount) Host.Scenes.Register(MainSceneBuilder.Name, () => MainSceneBuilder.Build(headers));
        if (board is not null) Host.Resources.Register(LevelModel.TemplateDirPath + "/" + board.name, LevelBuilder.ToPrefab(board));
        var data = Common.gameData;
        data.savedLevelIndex = levelIndex;
        prepare?.Invoke(data);
        Common.Save();
        Host.Scenes.LoadScene(MainSceneBuilder.Name);
        Test.Step();
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public GameScene Scene => Host.Scenes.FindObjectOfType<GameScene>()!;
    public GameManager Manager => Scene.manager!;

    public Level Level => Manager.level!;
    public Camera Camera => Manager.vc.gameViews.camera.main!;

    public IEnumerable<Ball> ValidBalls => Level.allBalls.Where(b => b.valid);

    public void Step(int frames = 1) => Test.Step(frames);

    public void Seconds(float seconds) => Test.Step((int)MathF.Ceiling(seconds / TestHost.FrameTime));

    /// <summary>Steps until the condition holds; fails the test after the limit.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 20f, string? what = null)
    {
        var frames = (int)(maxSeconds / TestHost.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }
        var problems = Test.Messages.Where(m => m.Type != LogType.Info).Select(m => m.Text + "\n" + m.StackTrace);
        Assert.Fail($"Timed out after {maxSeconds} s waiting for {what ?? "the condition"}. Log:\n{string.Join("\n", problems)}");
    }

    /// <summary>Waits for the level to be playable: set up, started and past its first second.</summary>
    public void WaitUntilPlayable() =>
        StepUntil(() => Scene.manager is { readyPlay: true, state: IGameRule.State.Game }, what: "a playable level");

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void TapScreen(Vector2 screen) => UiSystem.For(Host).EnqueueTap(screen);

    public void Tap(Ball ball) => AutoPlayer.Tap(Camera, ball);

    /// <summary>Names of the clips started this frame and still sounding, one-shots included.</summary>
    public IEnumerable<string> SoundingClips => AudioSystem.For(Host).Voices.Select(v => v.Clip.Name);

    public void Dispose() => Test.Dispose();
}
