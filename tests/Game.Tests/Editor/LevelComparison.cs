/*
 * Compares two level templates for the save and share code tests, stopping at the first field that
 * differs. Lists have to match in order as well as content.
 */
using Sorvelle;

namespace BlobMerge.Game.Tests.Editor;

/// <summary>Whether two templates are the same level, field by field (the name and the author's notes aside).</summary>
static class LevelComparison
{
    public static void AssertSameLevel(LevelTemplate expected, LevelTemplate actual)
    {
        Assert.Equal(expected.kind, actual.kind);
        Assert.Equal(expected.mergeType, actual.mergeType);
        Assert.Equal(expected.targetMergeValue, actual.targetMergeValue);
        Assert.Equal(expected.codes, actual.codes);
        Assert.Equal(expected.goals, actual.goals);
        Assert.Equal(expected.moves, actual.moves);
        Assert.Equal(expected.ballAmount, actual.ballAmount);
        Assert.Equal(expected.spawnBox, actual.spawnBox);
        Assert.Equal(expected.walls, actual.walls);
        Assert.Equal(expected.bubbles, actual.bubbles);
        // The counts come first because the loop runs over the expected chains only: an extra
        // actual chain would go unnoticed and a missing one would fail on its index.
        Assert.Equal(expected.chains.Count, actual.chains.Count);
        for (var i = 0; i < expected.chains.Count; i++)
        {
            Assert.Equal(expected.chains[i].anchor, actual.chains[i].anchor);
            // Handing the path over by itself makes xUnit compare it point by point.
            Assert.Equal(expected.chains[i].path, actual.chains[i].path);
            Assert.Equal(expected.chains[i].bubbles, actual.chains[i].bubbles);
            Assert.Equal(expected.chains[i].breakValue, actual.chains[i].breakValue);
        }
    }
}
