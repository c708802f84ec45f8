using System.Numerics;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>A code-number board that comes to rest with moves left and nothing to merge.</summary>
public class StuckBoardTests
{
    // Two code-0 bubbles apart and a code-1 bubble between them: nothing touches anything of its code.
    static LevelTemplate StuckBoard() => Boards.CodeNumber(moves: 10, ballAmount: 0, goals: [(0, 40)],
        Boards.Bubble(-3.5f, 0.6f, 1, 0), Boards.Bubble(0, 0.6f, 1, 1), Boards.Bubble(3.5f, 0.6f, 1, 0));

    [Fact]
    public void The_header_offers_retry_with_a_hint_while_the_board_is_stuck_and_the_level_does_not_fail()
    {
        using var g = new GameFixture(board: StuckBoard());
        var header = (GameHeader)g.Manager.vc.gameHeader;
        g.WaitUntilPlayable();
        g.StepUntil(() => g.Manager.offeringRetry, 3f, "the retry offer");
        Assert.True(header._retryHint!.GameObject.ActiveInHierarchy);
        g.Seconds(5f);
        Assert.Equal(IGameRule.State.Game, g.Manager.state);
        Assert.NotEqual(Vector3.One, header._retryButton.Transform.LocalScale); // pulsing

        // The player shakes a bubble into contact with one of its code: the offer is withdrawn.
        var balls = g.ValidBalls.ToList();
        balls[2].SetPosition(balls[0].GetPosition() + new Vector3(balls[0].GetRadius() + balls[2].GetRadius(), 0.05f, 0));
        g.StepUntil(() => !g.Manager.offeringRetry, 3f, "the offer to end");
        Assert.False(header._retryHint.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, header._retryButton.Transform.LocalScale);
    }

    [Fact]
    public void The_bot_bounces_lone_bubbles_then_presses_retry()
    {
        using var g = new GameFixture(board: StuckBoard());
        var bot = AutoPlayer.Install();
        g.WaitUntilPlayable();
        g.StepUntil(() => g.Manager.state == IGameRule.State.Retry, 20f, "the bot to press retry");
        Assert.Equal(AutoPlayer.FruitlessTapsBeforeRetry, bot.tapCount);
        Assert.Contains(g.Test.Messages, m => m.Text == "[GameManager] Failed Level");
        g.StepUntil(() => g.Manager.state == IGameRule.State.Game, 5f, "the level to be set up again");
        Assert.Equal(1, Common.gameData.GetRetriedCountOfLevel("Level_001"));
        Assert.Empty(g.Test.Exceptions);
    }
}
