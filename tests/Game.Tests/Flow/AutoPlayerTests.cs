/*
 * Checks the bot that plays levels by itself: which bubble AutoPlayer.ChooseTap picks, and how
 * Attempts counts the restarts of a level. The count is meant to be passed back as ChooseTap's
 * attempt, where a higher number widens the choice beyond the best group.
 */
using BlobMerge.Engine;
using BlobMerge.Game.Tests.Scenarios;
using Sorvelle;
using static BlobMerge.Game.Tests.Scenarios.Boards;

namespace BlobMerge.Game.Tests.Flow;

public class AutoPlayerTests
{
    [Fact]
    public void The_bot_taps_the_best_group_at_first_and_tries_others_on_later_attempts()
    {
        // Three pairs far apart: the pair of 4s is the best merge for a target of 16.
        using var g = new GameFixture(board: Designed(16,
            Bubble(-3.2f, 0.52f, 1), Bubble(-2.2f, 0.52f, 1),
            Bubble(-0.5f, 0.52f, 2), Bubble(0.5f, 0.52f, 2),
            Bubble(2.2f, 0.52f, 4), Bubble(3.2f, 0.52f, 4)));
        g.WaitUntilPlayable();
        g.StepUntil(() => !g.Level.HasAnyMovingBalls(), what: "a still board");

        // ChooseTap only picks and does not tap, so the board stays the same over the repeated
        // calls.
        var first = Enumerable.Range(0, 20).Select(_ => AutoPlayer.ChooseTap(g.Level)!.mergeValue).Distinct().ToList();
        Assert.Equal([4], first);
        // Later attempts pick at random, so 40 draws are taken to make seeing a second group all
        // but certain.
        var later = Enumerable.Range(0, 40).Select(_ => AutoPlayer.ChooseTap(g.Level, attempt: 2)!.mergeValue).ToHashSet();
        Assert.Contains(4, later);
        Assert.True(later.Count > 1, "the bot tries nothing but the best group on a later attempt");
    }

    [Fact]
    public void Attempts_count_the_starts_of_one_level()
    {
        using var g = new GameFixture(board: Designed(8, Row(2, 2)));
        g.WaitUntilPlayable();
        var attempts = new AutoPlayer.Attempts();
        Assert.Equal(0, attempts.Of(g.Level));
        // Asking again about the same Level must not raise the count.
        Assert.Equal(0, attempts.Of(g.Level));

        for (var attempt = 1; attempt <= 2; attempt++)
        {
            var before = g.Level;
            g.Manager.OnClickedRetryButton();
            // A retry replaces the Level object, so the wait is for a different instance that is
            // alive.
            g.StepUntil(() => g.Level != before && g.Level.IsAlive(), what: "the level started again");
            Assert.Equal(attempt, attempts.Of(g.Level));
            Assert.Equal(attempt, attempts.Of(g.Level));
        }
    }
}
