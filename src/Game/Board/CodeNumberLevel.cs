/*
 * Runs a board where each bubble holds a code beside its merge value, and the code alone decides
 * blob group, colour and sprite. Codes live in a dictionary keyed by bubble, filled before the
 * base class adds the bubble or, at the latest, when it asks for the blob group. When a merge
 * animation ends, OnMergeBall drops the merged bubbles, counts the move, latches newly met goals
 * and raises the events before any refill. A goal with a negative key accepts any code and
 * overrides the other goals.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// A board of randomly placed bubbles, each with a code (a colour). Bubbles of one code merge whatever
/// their values; every merge costs a move; the board refills; won when every goal is met.
/// </summary>
public sealed class CodeNumberLevel : Level
{
    public delegate void CodeCompleteDelgate(int code, Ball ball);

    /// <summary>
    /// Cache key of the any-code goal; IsComplete maps every negative code to it.
    /// </summary>
    const int _freeCode = -1;
    const float ShineDuration = 0.5f;

    public static readonly SpawnBounds DefaultSpawnBounds = new(new Vector3(0, 25, 0), new Vector3(8, 8, 0));
    public SpawnBounds _ballSpawnBounds { get; init; } = DefaultSpawnBounds;
    public Prefab<Ball>? _ballViewTemplate { get; init; }
    public int _codes { get; init; } = 3;
    public IReadOnlyList<KeyValuePair<int, int>> _goals { get; init; } = [];
    readonly Dictionary<int, bool> _completeCache = new();
    public int _ballAmount { get; init; } = 30;
    public int _moves { get; init; } = 10;
    readonly Dictionary<Ball, int> _ballCodeDict = new();
    readonly Queue<Ball> _unusedBalls = new();

    public int remainMoves { get; set; }
    public IReadOnlyList<KeyValuePair<int, int>> goals => _goals;
    public int moves => _moves;
    public event CodeCompleteDelgate? onCodeCompleteEvent;

    int CodeCount => Math.Max(1, _codes);

    public override void Initialize(IGameRule gameRule, GameManager gameManager)
    {
        // Set before the base call, which adds the template's bubbles and reports each to the game
        // manager, so the count is already full by then.
        remainMoves = _moves;
        base.Initialize(gameRule, gameManager);
        // These come on top of the template's bubbles: 10 from the template and 30 here make 40,
        // and RefillBalls then adds none until fewer than 30 are left.
        for (var i = 0; i < _ballAmount; i++) SpawnBall();
        // Template bubbles are included; physics stays off until GameStart.
        foreach (var ball in _balls) ball.SetEnablePhysics(false);
    }

    public override void GameStart()
    {
        foreach (var ball in _balls) ball.SetEnablePhysics(true);
    }

    public override bool IsOnRetryShowInterstitialAd() => true;

    public bool IsFreeCode(out int number)
    {
        foreach (var goal in _goals)
        {
            if (goal.Key >= 0) continue;
            number = goal.Value;
            return true;
        }
        number = 0;
        return false;
    }

    public bool IsInfinityMoves() => _moves <= 0;

    public bool TryGetCode(Ball ball, out int code) => _ballCodeDict.TryGetValue(ball, out code);

    /// <summary>Gives a bubble placed by the template its code before the level adds it.</summary>
    public void PresetCode(Ball ball, int code) => _ballCodeDict[ball] = code;

    public Vector4 GetColor(int code)
    {
        var palette = _gameRule.GetColorPallet();
        if (palette.Count == 0) return ColorModel.Fallback;
        // Widened to long because Math.Abs throws on int.MinValue. With four palette entries, code
        // 5 takes entry 1.
        return palette[(int)(Math.Abs((long)code) % palette.Count)].color;
    }

    public Sprite? GetBallSprite(int index) => MasterData.GetSkinSprite(index);

    /// <summary>A code's colour is palette entry |code| modulo the palette, whatever group it draws with.</summary>
    public override int GetPaletteIndex(Ball ball) => TryGetCode(ball, out var code) ? GetPaletteIndexOfCode(code) : 0;

    public int GetPaletteIndexOfCode(int code)
    {
        var count = _gameRule.GetColorPallet().Count;
        return count > 0 ? (int)(Math.Abs((long)code) % count) : 0;
    }

    public bool IsComplete(int code) =>
        _completeCache.TryGetValue(code < 0 ? _freeCode : code, out var done) && done;

    public void SpawnBall()
    {
        if (TakeSpawnBall(_unusedBalls, _ballViewTemplate, _ballSpawnBounds) is not { } ball) return;
        var random = EngineHost.Current.Random.Gameplay;
        // The code and value must be in place before AddBall, which derives the group, colour and
        // sprite from them.
        _ballCodeDict[ball] = random.Range(0, CodeCount);
        ball.SetInitialMergeValue((uint)random.RangeInclusive(1, 3));
        AddBall(ball);
    }

    /// <summary>Bubbles group by code; a template bubble without one draws its code when the level adds it.</summary>
    protected override int BlobGroupOf(Ball ball)
    {
        if (_ballCodeDict.TryGetValue(ball, out var code)) return code;
        code = EngineHost.Current.Random.Gameplay.Range(0, CodeCount);
        // Stored at once, because AddBall asks for the colour right after the group, and a later
        // regrouping must find the same code.
        _ballCodeDict[ball] = code;
        return code;
    }

    public override void RemoveBall(Ball ball)
    {
        base.RemoveBall(ball);
        _ballCodeDict.Remove(ball);
    }

    /// <summary>
    /// The merge value is ignored, so a merge keeps the receiver's colour; a bubble without a code
    /// comes out black.
    /// </summary>
    public override Vector4 GetBallColor(Ball ball, int finalyMergeValue) =>
        TryGetCode(ball, out var code) ? GetColor(code) : new Vector4(0, 0, 0, 1);

    public override Sprite? GetBallSprite(Ball ball, int finalyMergeValue) =>
        TryGetCode(ball, out var code) ? MasterData.GetSkinSprite(code) : null;

    public override void PrepareBallForRandom(Ball ball) { }

    public override void Dispose()
    {
        base.Dispose();
        onCodeCompleteEvent = null;
    }

    /// <summary>
    /// Values may differ, for instance 1 and 3, as long as the codes match; a bubble without a code
    /// connects to nothing.
    /// </summary>
    public override bool CanConnect(Ball a, Ball b) =>
        TryGetCode(a, out var ca) && TryGetCode(b, out var cb) && ca == cb && CanConnectCommon(a, b);

    public override void OnMergeBall(Ball target, IReadOnlyList<Ball> merged)
    {
        // Removed first, so the goal check and the event handlers see only the bubbles left on the
        // board.
        foreach (var ball in merged) RemoveBall(ball);
        if (_moves > 0) remainMoves--;
        // Goals are latched before the merge event, so a handler that asks IsCompleteLevel already
        // gets the new answer.
        var completed = ProcessComplete();
        RaiseMergeBallEvent(target, merged);
        foreach (var (code, ball) in completed)
        {
            ball.PlayShine(ShineDuration);
            onCodeCompleteEvent?.Invoke(code, ball);
        }
        if (!IsCompleteLevel() && remainMoves > 0) RefillBalls();
    }

    /// <summary>
    /// Returns only goals met since the last call and marks them in the cache, so a second call
    /// returns nothing new. A mark is kept even if the bubble that earned it later merges away.
    /// </summary>
    public List<KeyValuePair<int, Ball>> ProcessComplete()
    {
        var result = new List<KeyValuePair<int, Ball>>();
        if (IsFreeCode(out var freeValue))
        {
            if (IsComplete(_freeCode)) return result;
            var reached = _balls.FirstOrDefault(b => b.mergeValue >= freeValue);
            if (reached is null) return result;
            _completeCache[_freeCode] = true;
            result.Add(new(_freeCode, reached));
            return result;
        }
        foreach (var (code, value) in _goals)
        {
            if (IsComplete(code)) continue;
            var reached = _balls.FirstOrDefault(b => TryGetCode(b, out var c) && c == code && b.mergeValue >= value);
            if (reached is null) continue;
            _completeCache[code] = true;
            result.Add(new(code, reached));
        }
        return result;
    }

    public void RefillBalls()
    {
        var missing = _ballAmount - _balls.Count;
        // AddBall appends, so everything from this index on is new. With a full or overfull board
        // the loop does not run and the list is empty.
        var first = _balls.Count;
        for (var i = 0; i < missing; i++) SpawnBall();
        GrowIn(_balls.Skip(first).ToList());
    }

    public override bool IsCompleteLevel()
    {
        if (IsFreeCode(out _)) return IsComplete(_freeCode);
        // An empty goal list counts as complete.
        foreach (var goal in _goals)
            if (!IsComplete(goal.Key)) return false;
        return true;
    }

    /// <summary>
    /// The last move can also meet the last goal; this and IsCompleteLevel are then both true, so
    /// the caller must test for the win first.
    /// </summary>
    public override bool IsFailure() => _moves > 0 && remainMoves <= 0;

    public override string GetCompleteConditionMessage()
    {
        var text = new StringBuilder();
        foreach (var (code, value) in _goals)
        {
            // Goal values are merge values: shown as the bubbles show them, so a goal reads like its bubble.
            if (code < 0) return Strings.Format("header.over", IGameRule.MergeValueToDisplayText(value));
            if (text.Length > 0) text.Append('\n');
            text.Append("<color=#").Append(ToHex(GetColor(code))).Append(">●")
                .Append(IGameRule.MergeValueToDisplayText(value)).Append("</color>");
        }
        return text.ToString();
    }

    static string ToHex(Vector4 c) => string.Concat(Byte(c.X), Byte(c.Y), Byte(c.Z));

    /// <summary>
    /// Two hex digits per channel, clamped first so that it cannot need a third: 0.5 gives 127.5,
    /// rounded to the even 128, written 80.
    /// </summary>
    static string Byte(float channel) =>
        ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven)).ToString("X2", CultureInfo.InvariantCulture);
}
