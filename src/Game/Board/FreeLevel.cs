using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// An endless test board: 30 bubbles to start, every merge refilled from values already on the board;
/// it never completes and never fails. Merged bubbles are kept and reused for the refills.
/// </summary>
public class FreeLevel : Level
{
    const int InitialBalls = 30;

    public static readonly SpawnBounds DefaultSpawnBounds = new(new Vector3(0, 30, 0), new Vector3(8, 8, 0));
    public SpawnBounds _ballSpawnBounds { get; init; } = DefaultSpawnBounds;
    public Prefab<Ball>? _ballViewTemplate { get; init; }
    public int _ballAmount { get; init; } = 30;
    readonly Queue<Ball> _unusedBalls = new();

    /// <summary>The highest value an initial bubble draws.</summary>
    protected virtual int MaxInitialValue => 3;

    public override void Initialize(IGameRule gameRule, GameManager gameManager)
    {
        base.Initialize(gameRule, gameManager);
        var random = EngineHost.Current.Random.Gameplay;
        for (var i = 0; i < InitialBalls; i++) SpawnBall(random.RangeInclusive(1, MaxInitialValue));
        // The first merge refills the board to its full size in one frame.
        WarmSpawnPool(_unusedBalls, _ballViewTemplate, _ballAmount - _balls.Count - _unusedBalls.Count);
    }

    public void SpawnBall(int number)
    {
        if (TakeSpawnBall(_unusedBalls, _ballViewTemplate, _ballSpawnBounds) is not { } ball) return;
        ball.SetInitialMergeValue((uint)Math.Max(0, number));
        AddBall(ball);
    }

    public void RefillBalls()
    {
        var missing = _ballAmount - _balls.Count;
        var random = EngineHost.Current.Random.Gameplay;
        var first = _balls.Count;
        for (var i = 0; i < missing && _balls.Count > 0; i++)
            SpawnBall(_balls[random.Range(0, _balls.Count)].mergeValue);
        GrowIn(_balls.Skip(first).ToList());
    }

    public override void RemoveBall(Ball ball)
    {
        base.RemoveBall(ball);
        _unusedBalls.Enqueue(ball);
    }

    public override void OnMergeBall(Ball target, IReadOnlyList<Ball> merged)
    {
        RaiseMergeBallEvent(target, merged);
        Log.Info("OnMergeBall:" + merged.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var ball in merged) RemoveBall(ball);
        RefillBalls();
    }

    public override bool IsCompleteLevel() => false;
    public override string GetCompleteConditionMessage() => Strings.Get("header.test_mode");
    public override bool CanConnect(Ball a, Ball b) => CanConnectSimple(a, b);
    public override void PrepareBallForRandom(Ball ball) { }
    public override Vector4 GetBallColor(Ball ball, int finalyMergeValue) => GetBallColorFromRenderMan(finalyMergeValue);
    public override Sprite? GetBallSprite(Ball ball, int finalyMergeValue) => MasterData.GetSkinSprite(finalyMergeValue - 1);
}
