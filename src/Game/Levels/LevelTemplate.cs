using System.Numerics;

namespace Sorvelle;

public enum LevelKind
{
    Designed,
    CodeNumber,
    Free,
    FreeAd,
}

/// <summary>How merge values add up; the level maps it onto its own merge type.</summary>
public enum LevelMergeType
{
    Normal = 0,
    PlusOne = 1,
}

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

    /// <summary>Every bubble the template places: the free ones, then each chain's hanging ones.</summary>
    public IEnumerable<BubbleTemplate> AllBubbles => bubbles.Concat(chains.SelectMany(c => c.bubbles));
}

/// <summary>A code and the merge value a bubble of that code must reach; a negative code is the free goal (any bubble).</summary>
public sealed record GoalTemplate(int code, int value)
{
    public bool isFree => code < 0;
}

/// <summary>Where spawned bubbles appear: an axis-aligned box in the level's space.</summary>
public sealed record SpawnBox(Vector2 center, Vector2 size);

/// <summary>A static wall segment the level brings in addition to the scene's walls and floor.</summary>
public sealed record WallTemplate(Vector2 from, Vector2 to, float thickness);

/// <summary>
/// A bubble placed by the template. <see cref="random"/> bubbles draw their value when the level adds them;
/// <see cref="code"/> is used by code-number levels only (none: drawn when added).
/// </summary>
public sealed record BubbleTemplate(Vector2 position, int mergeValue, bool random, int? code, int priority);

/// <summary>
/// A rope held at <see cref="anchor"/> from which <see cref="bubbles"/> hang; <see cref="path"/> is the
/// rope at rest, from the anchor down to the hanging bubbles. It breaks once a hanging bubble's merge
/// value reaches <see cref="breakValue"/>.
/// </summary>
public sealed record ChainTemplate(Vector2 anchor, IReadOnlyList<Vector2> path, IReadOnlyList<BubbleTemplate> bubbles, int breakValue);
