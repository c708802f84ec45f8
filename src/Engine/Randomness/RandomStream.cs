namespace BlobMerge.Engine;

/// <summary>What a random draw is for. Each purpose has its own stream of the seed.</summary>
public enum RandomStream
{
    /// <summary>Whatever decides the board: spawns, values, codes.</summary>
    Gameplay = 0,

    /// <summary>Whatever is only seen or heard: shakes, particles, confetti, star spreads, colours.</summary>
    Cosmetic = 1,

    /// <summary>Stand-ins for outside services: A/B assignment, advertisement fill and latency.</summary>
    Services = 2,

    /// <summary>
    /// The bots' choices. A replay has no bot, only its taps; were its draws on the gameplay stream, a
    /// replay would spawn other bubbles from the first draw on.
    /// </summary>
    Bot = 3,
}
