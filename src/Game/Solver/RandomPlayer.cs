using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A careless player: whenever the board rests, it taps any bubble that can merge, chosen at random.</summary>
public static class RandomPlayer
{
    /// <summary>A player who needs more taps than this has given up.</summary>
    public const int MaxTaps = 60;

    /// <summary>
    /// Whether try <paramref name="attempt"/> wins: its own game seed and its own choices, both from the attempt
    /// number. The token is checked before every tap.
    /// </summary>
    public static bool Wins(LevelRef level, int attempt, bool boardVariesWithSeed, CancellationToken token = default) =>
        Play(level, attempt, boardVariesWithSeed, null, token);

    /// <summary>As <see cref="Wins"/>, with <paramref name="watch"/> shown the board once it is set up and after every tap.</summary>
    public static bool Play(LevelRef level, int attempt, bool boardVariesWithSeed, Action<Playthrough>? watch, CancellationToken token = default)
    {
        var choices = new GameRandom(unchecked(attempt * 7919 + 17));
        using var game = new Playthrough(level, boardVariesWithSeed ? attempt : 1);
        watch?.Invoke(game);
        while (game.outcome == Outcome.Playing && game.taps < MaxTaps)
        {
            token.ThrowIfCancellationRequested();
            var bubbles = game.MergeableBubbles();
            if (bubbles.Count == 0) return false;
            game.Tap(bubbles[choices.Range(0, bubbles.Count)]);
            watch?.Invoke(game);
        }
        return game.outcome == Outcome.Won;
    }
}
