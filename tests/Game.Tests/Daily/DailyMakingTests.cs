/*
 * Checks that DailyMaking, which makes levels on background workers, drops a cancelled making even
 * when it completes. The test swaps in a maker held by events, asks for one date and then another,
 * and lets the first finish while the second is still blocked. Get answers null until the level
 * for its date is stored.
 */
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Daily;

public sealed class DailyMakingTests
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The text is the same fallback for both dates, so only the date field tells whose level came
    /// back.
    /// </summary>
    static DailyLevel Level(DateOnly date) =>
        new(date, DailyGenerator.Version, 0, 1, DailyLevelMaker.Fallback, DailyLevel.Read(date, DailyLevelMaker.Fallback, out _)!);

    [Fact]
    public void A_cancelled_making_that_finishes_late_is_not_taken_for_the_next_dates_level()
    {
        using var t = new TestHost();
        GameSetup.Install(t.Host);
        DateOnly first = new(2027, 1, 4), second = new(2027, 1, 5);
        using var firstMayFinish = new ManualResetEventSlim();
        using var secondMayFinish = new ManualResetEventSlim();
        using var firstFinished = new ManualResetEventSlim();
        DailyMaking.maker = (date, _) =>
        {
            // Neither proof looks at its token: a proof between two checks finishes whatever the cancel said.
            if (date == first)
            {
                firstMayFinish.Wait(Patience);
                firstFinished.Set();
            }
            else secondMayFinish.Wait(Patience);
            return Level(date);
        };

        Assert.Null(DailyMaking.Get(first, out _));
        Assert.Null(DailyMaking.Get(second, out _)); // the player moved on: the first making is cancelled
        // The second maker is still blocked, so a level from the next Get could only be the first
        // date's late result.
        firstMayFinish.Set();
        Assert.True(firstFinished.Wait(Patience));
        Thread.Sleep(50); // the first worker stores what it made

        Assert.Null(DailyMaking.Get(second, out var problem));
        Assert.Null(problem);
        secondMayFinish.Set();
        DailyLevel? made = null;
        Assert.True(SpinWait.SpinUntil(() => (made = DailyMaking.Get(second, out _)) is not null, Patience));
        Assert.Equal(second, made!.date);
    }
}
