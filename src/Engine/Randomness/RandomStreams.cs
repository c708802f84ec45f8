namespace BlobMerge.Engine;

/// <summary>
/// The random streams of one seed, each derived from the seed on its own: drawing from one never shifts
/// another, so adding or skipping an effect (reduced motion, a headless run) or a service call leaves the
/// board of a seed as it was.
/// </summary>
public sealed class RandomStreams
{
    public RandomStreams(int seed)
    {
        Seed = seed;
        Gameplay = new GameRandom(seed, RandomStream.Gameplay);
        Cosmetic = new GameRandom(seed, RandomStream.Cosmetic);
        Services = new GameRandom(seed, RandomStream.Services);
        Bot = new GameRandom(seed, RandomStream.Bot);
    }

    public int Seed { get; }

    /// <summary>Draws that decide the board; nothing only seen may draw here.</summary>
    public GameRandom Gameplay { get; private set; }

    /// <summary>Starts the board's draws again from <paramref name="seed"/>: a board that must come out the same on every machine (the daily level) draws from a seed of its own.</summary>
    public void RestartGameplay(int seed) => Gameplay = new GameRandom(seed, RandomStream.Gameplay);

    public GameRandom Cosmetic { get; }

    public GameRandom Services { get; }

    /// <summary>What a bot chooses; never the board's.</summary>
    public GameRandom Bot { get; }
}
