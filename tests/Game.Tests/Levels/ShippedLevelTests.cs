using System.Numerics;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Levels;

/// <summary>
/// Checks on the shipped levels that the loader cannot make: every designed board can be won by
/// merging, code-number levels have goals and bubbles, and the boards fit the portrait board of content/README.md.
/// </summary>
public sealed class ShippedLevelTests : IDisposable
{
    const float HalfWidth = 5f;
    const float Height = 16f;
    const float BaseRadius = 0.5f;

    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> ShippedTemplates()
    {
        using var host = new TestHost();
        var data = new TheoryData<string>();
        foreach (var bundle in new[] { ABTest.defaultLevelBundleName, ABTest.rewardedLevelBundleName, "LevelBundle_Test" })
            foreach (var level in LevelBundle.Load(bundle)!.levels)
                data.Add(level.templatePath);
        return data;
    }

    static LevelTemplate Load(string path) => LevelTemplateLoader.Load(path) ?? throw new InvalidOperationException($"{path} did not load");

    /// <summary>The bubble size curve with the default settings (max scale 2 over 10 steps).</summary>
    static float Radius(int mergeValue)
    {
        var p = Math.Clamp((mergeValue + 1) / 10f, 0f, 1f) + 0.01f;
        var y = 1f + 0.5f * MathF.Exp(p) * MathF.Log(p);
        return BaseRadius * (1f + Math.Clamp(y, 0f, 1f));
    }

    /// <summary>
    /// Whether some order of merges of equal values reaches the target: a merge of k ≥ 2 bubbles of value v
    /// gives k·v (or v + 1 with plus-one merging). Random bubbles are left out, so the level must be
    /// winnable whatever they draw.
    /// </summary>
    static bool CanReach(IReadOnlyList<int> values, int target, LevelMergeType mergeType)
    {
        var seen = new HashSet<string>();
        bool Search(List<int> state)
        {
            if (state.Count > 0 && state.Max() >= target) return true;
            state.Sort();
            if (!seen.Add(string.Join(",", state))) return false;
            foreach (var group in state.GroupBy(v => v).Where(g => g.Count() >= 2))
                for (var k = 2; k <= group.Count(); k++)
                {
                    var next = new List<int>(state);
                    for (var i = 0; i < k; i++) next.Remove(group.Key);
                    next.Add(mergeType == LevelMergeType.Normal ? group.Key * k : group.Key + 1);
                    if (Search(next)) return true;
                }
            return false;
        }
        return Search(values.ToList());
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, 2, true)]
    [InlineData(new[] { 1, 1, 2 }, 4, true)]
    [InlineData(new[] { 1, 1, 1 }, 4, false)]
    [InlineData(new[] { 1, 1, 1, 1 }, 4, true)]
    [InlineData(new[] { 3, 1, 1, 1, 3, 3 }, 12, true)]
    [InlineData(new[] { 1, 2 }, 3, false)]
    public void The_reachability_check_itself_tells_winnable_from_stuck(int[] values, int target, bool reachable)
    {
        Assert.Equal(reachable, CanReach(values, target, LevelMergeType.Normal));
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Every_designed_level_can_be_won_by_merging(string path)
    {
        var t = Load(path);
        if (t.kind != LevelKind.Designed) return;

        var fixedValues = t.AllBubbles.Where(b => !b.random).Select(b => b.mergeValue).ToList();
        Assert.True(CanReach(fixedValues, t.targetMergeValue, t.mergeType),
            $"{path}: values {string.Join(", ", fixedValues)} cannot reach {t.targetMergeValue}");
        // The target must not already stand on the board: the level would be won before the first tap.
        Assert.All(fixedValues, v => Assert.True(v < t.targetMergeValue, $"{path}: a bubble starts at {v}"));
    }

    /// <summary>
    /// Whether the goals can be met within the moves is for the level solver to prove (it plays the level);
    /// here only what the data alone must hold: goals to meet, and bubbles enough for every code.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Every_code_number_level_has_goals_and_bubbles_for_its_codes(string path)
    {
        var t = Load(path);
        if (t.kind != LevelKind.CodeNumber) return;

        Assert.NotEmpty(t.goals);
        var bubbles = Math.Max(t.ballAmount, t.AllBubbles.Count());
        Assert.True(bubbles >= 2 * t.codes, $"{path}: {bubbles} bubbles are too few for {t.codes} codes");
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Every_board_fits_the_portrait_board_without_overlaps(string path)
    {
        var t = Load(path);
        var bubbles = t.AllBubbles.Select(b => (b.position, radius: Radius(b.random ? Math.Max(1, t.targetMergeValue - 1) : b.mergeValue))).ToList();

        foreach (var (p, r) in bubbles)
        {
            Assert.True(Math.Abs(p.X) + r <= HalfWidth && p.Y - r >= 0 && p.Y + r <= Height, $"{path}: bubble at {p} (radius {r}) leaves the board");
            foreach (var wall in t.walls)
                Assert.True(DistanceToSegment(p, wall.from, wall.to) >= r + wall.thickness / 2, $"{path}: bubble at {p} overlaps a wall");
        }
        for (var i = 0; i < bubbles.Count; i++)
            for (var j = i + 1; j < bubbles.Count; j++)
                Assert.True(Vector2.Distance(bubbles[i].position, bubbles[j].position) >= bubbles[i].radius + bubbles[j].radius,
                    $"{path}: bubbles at {bubbles[i].position} and {bubbles[j].position} overlap");

        foreach (var chain in t.chains)
        {
            Assert.Equal(chain.anchor, chain.path[0]);
            Assert.True(chain.anchor.Y <= Height && Math.Abs(chain.anchor.X) <= HalfWidth, $"{path}: anchor {chain.anchor} is off the board");
            Assert.All(chain.bubbles, b => Assert.True(b.mergeValue < chain.breakValue, $"{path}: a chain starts broken"));
        }
        if (t.spawnBox is { } box)
            Assert.True(Math.Abs(box.center.X) + box.size.X / 2 <= HalfWidth && box.center.Y + box.size.Y / 2 <= Height
                        && box.center.Y - box.size.Y / 2 >= 0, $"{path}: the spawn box leaves the board");
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }
}
