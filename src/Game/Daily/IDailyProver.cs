namespace Sorvelle;

/// <summary>
/// Plays a candidate level through the real game, headless, and says whether it can be won: on every
/// try of a board the seed cannot change, on 19 of 20 seeds of one it draws at random. Runs on the
/// calling thread (a worker beside the game), on a host of its own; stops when cancelled.
/// </summary>
public interface IDailyProver
{
    /// <summary>Proves <paramref name="template"/>; the <paramref name="wonSeeds"/> a game of it already won through the real game need no search.</summary>
    DailyProof Prove(LevelTemplate template, IReadOnlySet<int> wonSeeds, CancellationToken cancel);
}

/// <summary>What a proof found: the seeds won of those tried, and the fewest taps of a win on the first seed.</summary>
public sealed record DailyProof(bool won, int seedsWon, int seedsTried, int? shortestWin);
