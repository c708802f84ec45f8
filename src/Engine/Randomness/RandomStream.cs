namespace BlobMerge.Engine;

/// <summary>What a random draw is for. Each purpose has its own stream of the seed.</summary>
public enum RandomStream
{
    /// <summary>Whatever decides the board: spawns, values, codes, the bot's choices.</summary>
    Gameplay = 0,

    /// <summary>Whatever is only seen or heard: shakes, particles, confetti, star spreads, colours.</summary>
    Cosmetic = 1,

    /// <summary>Stand-ins for outside services: A/B assignment, advertisement fill and latency.</summary>
    Services = 2,
}
