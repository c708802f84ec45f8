using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A hand-built board: won when a bubble reaches the target, lost when nothing moves or merges.</summary>
public sealed class DesignedLevel : Level
{
    public int _targetMergeValue { get; init; } = 2;

    public int targetMergeValue => _targetMergeValue;

    public override bool CanConnect(Ball a, Ball b) => CanConnectSimple(a, b);

    public override bool IsCompleteLevel()
    {
        foreach (var ball in _balls)
            if (ball.valid && ball.mergeValue >= _targetMergeValue) return true;
        return false;
    }

    public override bool IsFailure() => !HasAnyMovingBalls() && !HasConnectableBall();

    /// <summary>A value below the target; with a target of 1 or less the range is empty and 1 is used.</summary>
    public override void PrepareBallForRandom(Ball ball)
    {
        var max = _targetMergeValue - 1;
        var value = max < 1 ? 1 : EngineHost.Current.Random.Gameplay.RangeInclusive(1, max);
        ball.mergeValue = ball.displayValue = value;
        ball.UpdateScale();
    }

    public override string GetCompleteConditionMessage() => IGameRule.MergeValueToDisplayText(_targetMergeValue);

    public override Sprite? GetBallSprite(Ball ball, int finalyMergeValue) => MasterData.GetSkinSprite(finalyMergeValue - 1);

    public override Vector4 GetBallColor(Ball ball, int finalyMergeValue) => GetBallColorFromRenderMan(finalyMergeValue);
}
