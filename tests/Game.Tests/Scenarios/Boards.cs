using System.Numerics;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>Small level templates for scenario tests, in board units (floor at y = 0, walls at x = ±5).</summary>
public static class Boards
{
    public static BubbleTemplate Bubble(float x, float y, int value, int? code = null) => new(new Vector2(x, y), value, false, code, 0);

    public static LevelTemplate Designed(int target, params BubbleTemplate[] bubbles) =>
        new("Level_001", LevelKind.Designed, LevelMergeType.Normal, target, 3, [], 10, 30, null, [], bubbles, []);

    public static LevelTemplate CodeNumber(int moves, int ballAmount, (int code, int value)[] goals, params BubbleTemplate[] bubbles) =>
        new("Level_001", LevelKind.CodeNumber, LevelMergeType.Normal, 2, 3, goals.Select(g => new GoalTemplate(g.code, g.value)).ToList(),
            moves, ballAmount, new SpawnBox(new Vector2(0, 12), new Vector2(8, 3)), [], bubbles, []);

    public static LevelTemplate WithChain(int target, ChainTemplate chain, params BubbleTemplate[] bubbles) =>
        new("Level_001", LevelKind.Designed, LevelMergeType.Normal, target, 3, [], 10, 30, null, [], bubbles, [chain]);

    /// <summary>A row of touching bubbles on the floor (a gap of 0.04 between value-1 bubbles).</summary>
    public static BubbleTemplate[] Row(int count, int value, float y = 0.52f, float spacing = 1.08f)
    {
        var start = -(count - 1) * spacing / 2;
        return Enumerable.Range(0, count).Select(i => Bubble(start + i * spacing, y, value)).ToArray();
    }
}
