namespace Sorvelle;

/// <summary>
/// One level board as data: what a level builder turns into the level object tree. Positions are in
/// board units (see content/README.md: x across, y up, floor at y = 0). <see cref="name"/> is the
/// template name, which the level object keeps and which keys its retry count.
/// </summary>
public sealed record LevelTemplate(
    string name,
    LevelKind kind,
    LevelMergeType mergeType,
    int targetMergeValue,
    int codes,
    IReadOnlyList<GoalTemplate> goals,
    int moves,
    int ballAmount,
    SpawnBox? spawnBox,
    IReadOnlyList<WallTemplate> walls,
    IReadOnlyList<BubbleTemplate> bubbles,
    IReadOnlyList<ChainTemplate> chains)
{
    /// <summary>A level takes at most this many bubbles from its template.</summary>
    public const int MaxTemplateBubbles = 100;

    /// <summary>
    /// The palette a level of its own plays with (a palette's resource path); shipped levels take theirs
    /// from the bundle and leave it out.
    /// </summary>
    public string? palette { get; init; }

    /// <summary>What the solver said when the level was saved from the editor; only a note for its author.</summary>
    public string? verdict { get; init; }

    /// <summary>Every bubble the template places: the free ones, then each chain's hanging ones.</summary>
    public IEnumerable<BubbleTemplate> AllBubbles => bubbles.Concat(chains.SelectMany(c => c.bubbles));
}
