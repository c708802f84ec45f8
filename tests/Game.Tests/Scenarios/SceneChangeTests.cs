using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>A screen change never shows a frame of a half-dismantled screen.</summary>
public class SceneChangeTests
{
    /// <summary>At draw time, counts the frames in which the game scene still stands but its level is gone.</summary>
    sealed class EmptyBoardProbe(EngineHost host, Level level) : IEngineModule
    {
        public int EmptyBoardFrames { get; private set; }

        public void OnRender()
        {
            if (host.Scenes.FindObjectOfType<GameScene>() is not null && level.GameObject.IsDestroyed) EmptyBoardFrames++;
        }
    }

    [Fact]
    public void The_finished_board_stays_on_screen_until_the_level_select_screen_replaces_it()
    {
        using var g = new GameFixture();
        g.WaitUntilPlayable();
        var probe = g.Host.AddModule(new EmptyBoardProbe(g.Host, g.Level));
        g.Tap(g.ValidBalls.First());
        g.StepUntil(() => g.Host.Scenes.FindObjectOfType<LevelSelectScene>() is not null, 40f, "the level-select screen");

        Assert.Equal(0, probe.EmptyBoardFrames);
        Assert.DoesNotContain(g.Test.Messages, m => m.Type is LogType.Error or LogType.Exception);
    }
}
