/*
 * Checks that a seed fixes the sequence of draws, that ranges keep their bounds, and that the
 * three streams of RandomStreams share no values.
 */
namespace BlobMerge.Engine.Tests.Randomness;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_ranges_keep_their_bounds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var x = a.RangeInclusive(1, 3);
            Assert.Equal(x, b.RangeInclusive(1, 3));
            seen.Add(x);
            var f = a.Range(3f, 3.5f);
            Assert.Equal(f, b.Range(3f, 3.5f));
            Assert.InRange(f, 3f, 3.5f);
            Assert.InRange(a.Range(0, 5), 0, 4);
            // The result is dropped, but b must make the same draws as a or the two would part in
            // the next round.
            b.Range(0, 5);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
        // A range with equal ends gives back that value.
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void The_streams_of_a_seed_are_apart_and_gameplay_keeps_the_single_stream_draws()
    {
        var streams = new RandomStreams(42);
        var single = new GameRandom(42);
        // ToArray fixes the 64 draws; left lazy, the query would draw afresh at each enumeration
        // and the comparisons below would see different values.
        var draws = new[] { streams.Gameplay, streams.Cosmetic, streams.Services }
            .Select(r => Enumerable.Range(0, 64).Select(_ => r.NextUInt()).ToArray())
            .ToArray();
        Assert.Equal(Enumerable.Range(0, 64).Select(_ => single.NextUInt()), draws[0]);
        // No shared values either: a stream that were a shifted copy of another would share most of them.
        for (var i = 0; i < draws.Length; i++)
            for (var j = i + 1; j < draws.Length; j++)
                Assert.Empty(draws[i].Intersect(draws[j]));
    }
}
