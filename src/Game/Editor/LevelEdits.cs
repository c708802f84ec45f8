/*
 * Turns one editor action into a new LevelTemplate by copying the list it touches and swapping
 * that list in with a `with` expression. An EditorItem is only a kind plus list indexes, so
 * HitTest or Duplicate hands one out, and the editing methods check it against the template they
 * are given before indexing. Adding or removing an entry can shift what an index means, so an item
 * belongs to the level it was taken from. Hanging bubbles live inside their chain, and edits that
 * move or remove them rebuild the chain's path through Rope. No state is kept between calls.
 */
using System.Numerics;

namespace Sorvelle;

/// <summary>
/// The editor's edits, each a new template from the old one, so that undo keeps every earlier level as it
/// was. Positions are board units; an item that no longer exists is left alone.
/// </summary>
public static class LevelEdits
{
    /// <summary>Where a new rope's pin goes above the bubble it holds.</summary>
    const float RopeLength = 3f;
    /// <summary>
    /// Board units between an item and its copy: sideways for bubbles and pins, downwards for
    /// walls.
    /// </summary>
    const float DuplicateOffset = 1.2f;

    /// <summary>
    /// Spacing of the points that Snap rounds to, the same on both axes.
    /// </summary>
    public const float GridStep = 0.5f;

    /// <summary>The V floor of the shipped designed levels: from (−5, 2) down to (0, 0) and up to (5, 2).</summary>
    public static readonly WallTemplate[] VFloor =
        [new(new Vector2(-5, 2), new Vector2(0, 0), 0.3f), new(new Vector2(0, 0), new Vector2(5, 2), 0.3f)];

    /// <summary>
    /// Given to a level by SetKind when it leaves the designed kind without a box. Centre (0, 9)
    /// and size 8 by 4 cover x from −4 to 4 and y from 7 to 11.
    /// </summary>
    public static readonly SpawnBox DefaultSpawnBox = new(new Vector2(0, 9), new Vector2(8, 4));

    /// <summary>
    /// Starts as a designed level with no spawn box and nothing on the board. The kind matters to
    /// later edits: AddBubble and AddPin drop colour codes until SetKind makes it a code-number
    /// level.
    /// </summary>
    public static LevelTemplate Empty(string name, string palette) =>
        new(name, LevelKind.Designed, LevelMergeType.Normal, 2, 0, [], 0, 0, null, [], [], []) { palette = palette };

    /// <summary>
    /// Rounds each axis on its own: 1.3 / 0.5 = 2.6 rounds to 3 and gives 1.5. Exact halves go to
    /// the even multiple, so 0.25 becomes 0 while 0.75 becomes 1.
    /// </summary>
    public static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep);

    /// <summary>The radius a bubble of this value has on the board (the game's size curve at scale 1).</summary>
    public static float Radius(int mergeValue)
    {
        // The added 0.01 keeps p above zero, where the logarithm below would be minus infinity.
        // From value 9 upwards p stays at 1.01, so the radius stops growing.
        var p = Math.Clamp((mergeValue + 1f) / 10f, 0f, 1f) + 0.01f;
        var y = 1f + 0.5f * MathF.Exp(p) * MathF.Log(p);
        // The clamp holds the result between 0.5 and 1. Value 1 gives p = 0.21, y ≈ 0.04 and a
        // radius of about 0.52; value 9 gives y just over 1, cut to 1, and a radius of 1.
        return 0.5f * (1f + Math.Clamp(y, 0f, 1f));
    }

    /// <summary>
    /// The new bubble goes last, so its index is the old count. A code is kept only in a
    /// code-number level and is dropped to null in the other kinds.
    /// </summary>
    public static LevelTemplate AddBubble(LevelTemplate t, Vector2 position, int value, int? code) =>
        t with { bubbles = [.. t.bubbles, new BubbleTemplate(position, value, false, t.kind == LevelKind.CodeNumber ? code : null, 0)] };

    /// <summary>
    /// Appends the wall with its ends exactly as given; the order of the ends decides which one
    /// WallPart.From and WallPart.To later address.
    /// </summary>
    public static LevelTemplate AddWall(LevelTemplate t, Vector2 from, Vector2 to, float thickness = 0.3f) =>
        t with { walls = [.. t.walls, new WallTemplate(from, to, thickness)] };

    /// <summary>
    /// Adds two separate walls that can afterwards be moved or deleted one by one. Existing walls
    /// stay, so a second call stacks another pair on the first.
    /// </summary>
    public static LevelTemplate AddVFloor(LevelTemplate t) => t with { walls = [.. t.walls, .. VFloor] };

    /// <summary>A pin with a bubble hanging below it on a rope.</summary>
    public static LevelTemplate AddPin(LevelTemplate t, Vector2 anchor, int value, int? code)
    {
        // The bubble hangs RopeLength below the pin but no lower than its own radius, which keeps
        // its underside at or above y = 0. A pin at y = 2 with value 1 would put it at −1, so it
        // goes to about 0.52 and the rope is shorter.
        var below = new Vector2(anchor.X, MathF.Max(Radius(value), anchor.Y - RopeLength));
        var bubble = new BubbleTemplate(below, value, false, t.kind == LevelKind.CodeNumber ? code : null, 0);
        return t with { chains = [.. t.chains, new ChainTemplate(anchor, [anchor, below], [bubble], 2)] };
    }

    /// <summary>A free bubble hung from a new pin above it; a hanging bubble let go of its rope (the rope goes with its last bubble).</summary>
    public static LevelTemplate ToggleRope(LevelTemplate t, EditorItem item)
    {
        // Either direction moves the bubble to the end of another list, so the item passed in no
        // longer names it in the returned level.
        switch (item.kind)
        {
            case EditorItemKind.Bubble when item.index < t.bubbles.Count:
                var b = t.bubbles[item.index];
                // The bubble stays where it is and the pin goes above it, capped at the top of the
                // board. Near the top the rope therefore comes out shorter than RopeLength.
                var anchor = new Vector2(b.position.X, MathF.Min(LevelTemplateLoader.BoardTop, b.position.Y + RopeLength));
                return t with
                {
                    bubbles = Without(t.bubbles, item.index),
                    chains = [.. t.chains, new ChainTemplate(anchor, [anchor, b.position], [b], 2)],
                };
            case EditorItemKind.HangingBubble when Hanging(t, item) is { } hanging:
                // The bubble is read from the old template in the case guard, before its removal,
                // and keeps its position. RemoveHanging changes only the chains, so appending to
                // the old bubble list loses nothing.
                return RemoveHanging(t, item) with { bubbles = [.. t.bubbles, hanging] };
            default:
                return t;
        }
    }

    /// <summary>
    /// Null means the item is not a bubble or its index is past the end of the list, which lets
    /// callers use one test for both.
    /// </summary>
    public static BubbleTemplate? BubbleAt(LevelTemplate t, EditorItem item) => item.kind switch
    {
        EditorItemKind.Bubble when item.index < t.bubbles.Count => t.bubbles[item.index],
        EditorItemKind.HangingBubble => Hanging(t, item),
        _ => null,
    };

    /// <summary>
    /// Checks the chain index before the bubble index, because the second check has to read the
    /// chain. Delete, ToggleRope and Change rely on a non-null answer before they index directly.
    /// </summary>
    static BubbleTemplate? Hanging(LevelTemplate t, EditorItem item) =>
        item.index < t.chains.Count && item.sub < t.chains[item.index].bubbles.Count ? t.chains[item.index].bubbles[item.sub] : null;

    /// <summary>
    /// Gives the point that Move measures from. A wall addressed without a particular end answers
    /// with its midpoint, and a missing item or an absent spawn box gives null.
    /// </summary>
    public static Vector2? PositionOf(LevelTemplate t, EditorItem item) => item.kind switch
    {
        EditorItemKind.Bubble or EditorItemKind.HangingBubble => BubbleAt(t, item)?.position,
        EditorItemKind.Pin when item.index < t.chains.Count => t.chains[item.index].anchor,
        EditorItemKind.Wall when item.index < t.walls.Count => item.wallPart switch
        {
            WallPart.From => t.walls[item.index].from,
            WallPart.To => t.walls[item.index].to,
            _ => (t.walls[item.index].from + t.walls[item.index].to) / 2,
        },
        EditorItemKind.SpawnBox => t.spawnBox?.center,
        _ => null,
    };

    /// <summary>Puts the item's reference point (a bubble's centre, a pin, a wall's middle or end, the box's centre) at <paramref name="to"/>.</summary>
    public static LevelTemplate Move(LevelTemplate t, EditorItem item, Vector2 to)
    {
        // This is the existence check for the whole method: once a position is found, the direct
        // indexing and the non-null spawn box in the cases below hold.
        if (PositionOf(t, item) is not { } from) return t;
        // Needed only for a whole wall, which has two points to shift; the other cases take the
        // target directly.
        var delta = to - from;
        switch (item.kind)
        {
            case EditorItemKind.Bubble:
                return t with { bubbles = Replace(t.bubbles, item.index, t.bubbles[item.index] with { position = to }) };
            case EditorItemKind.HangingBubble:
                var chain = t.chains[item.index];
                var bubbles = Replace(chain.bubbles, item.sub, chain.bubbles[item.sub] with { position = to });
                // Rope must run after the bubble is replaced, since the path ends at the first
                // bubble's position. Moving a later bubble of the chain leaves the path straight
                // to the first one.
                return WithChain(t, item.index, Rope(chain with { bubbles = bubbles }));
            case EditorItemKind.Pin:
                var c = t.chains[item.index];
                // Only the pin moves. Its bubbles keep their places and the rope is redrawn to
                // reach them, becoming longer or shorter.
                return WithChain(t, item.index, Rope(c with { anchor = to }));
            case EditorItemKind.Wall:
                var w = t.walls[item.index];
                // Dragging an end leaves the other end fixed; otherwise both shift by delta,
                // keeping length and angle. A wall from (0, 0) to (4, 0) has its middle at (2, 0),
                // so moving it to (3, 1) gives (1, 1) to (5, 1).
                var wall = item.wallPart switch
                {
                    WallPart.From => w with { from = to },
                    WallPart.To => w with { to = to },
                    _ => w with { from = w.from + delta, to = w.to + delta },
                };
                return t with { walls = Replace(t.walls, item.index, wall) };
            case EditorItemKind.SpawnBox:
                return t with { spawnBox = t.spawnBox! with { center = to } };
            default:
                return t;
        }
    }

    /// <summary>The rope at rest runs straight from the pin to its first bubble.</summary>
    static ChainTemplate Rope(ChainTemplate c) => c with { path = [c.anchor, c.bubbles.Count > 0 ? c.bubbles[0].position : c.anchor] };

    /// <summary>
    /// Later entries of the same list move down by one, so items held for them must be looked up
    /// again. The spawn box has no case here and stays; SetKind is what removes it.
    /// </summary>
    public static LevelTemplate Delete(LevelTemplate t, EditorItem item)
    {
        switch (item.kind)
        {
            case EditorItemKind.Bubble when item.index < t.bubbles.Count:
                return t with { bubbles = Without(t.bubbles, item.index) };
            case EditorItemKind.HangingBubble when Hanging(t, item) is not null:
                return RemoveHanging(t, item);
            case EditorItemKind.Pin when item.index < t.chains.Count:
                // The bubbles it held stay on the board and fall free.
                return t with { chains = Without(t.chains, item.index), bubbles = [.. t.bubbles, .. t.chains[item.index].bubbles] };
            case EditorItemKind.Wall when item.index < t.walls.Count:
                return t with { walls = Without(t.walls, item.index) };
            default:
                return t;
        }
    }

    /// <summary>
    /// Requires that Hanging found the bubble, as both callers check. The bubble itself is dropped,
    /// so a caller that wants to keep it must fetch it first.
    /// </summary>
    static LevelTemplate RemoveHanging(LevelTemplate t, EditorItem item)
    {
        var chain = t.chains[item.index];
        // A chain losing its only bubble goes away together with its pin.
        if (chain.bubbles.Count == 1) return t with { chains = Without(t.chains, item.index) };
        // If the first bubble was removed, the next one takes its place at index 0 and Rope ends
        // the path there.
        return WithChain(t, item.index, Rope(chain with { bubbles = Without(chain.bubbles, item.sub) }));
    }

    /// <summary>A copy beside the item: a bubble (always free), a wall, or a pin with its bubbles. The copy's item, to select it.</summary>
    public static (LevelTemplate Level, EditorItem? Copy) Duplicate(LevelTemplate t, EditorItem item)
    {
        var offset = new Vector2(DuplicateOffset, 0);
        switch (item.kind)
        {
            case EditorItemKind.Bubble or EditorItemKind.HangingBubble when BubbleAt(t, item) is { } b:
                var copy = b with { position = b.position + offset };
                // The copy is appended, so its index equals the count before the edit: with three
                // bubbles it is index 3. The pin and wall cases use the same rule.
                return (t with { bubbles = [.. t.bubbles, copy] }, EditorItem.Bubble(t.bubbles.Count));
            case EditorItemKind.Pin when item.index < t.chains.Count:
                var c = t.chains[item.index];
                // Pin and bubbles shift together, then Rope rebuilds the path, which would
                // otherwise still hold the coordinates of the source chain.
                var moved = Rope(c with { anchor = c.anchor + offset, bubbles = c.bubbles.Select(h => h with { position = h.position + offset }).ToList() });
                return (t with { chains = [.. t.chains, moved] }, EditorItem.Pin(t.chains.Count));
            case EditorItemKind.Wall when item.index < t.walls.Count:
                var w = t.walls[item.index];
                // A wall's copy goes below it, not to the side.
                var down = new Vector2(0, -DuplicateOffset);
                return (t with { walls = [.. t.walls, w with { from = w.from + down, to = w.to + down }] }, EditorItem.Wall(t.walls.Count));
            default:
                return (t, null);
        }
    }

    /// <summary>
    /// Replaces one bubble, free or hanging, with what the function returns. The chain's path is
    /// not rebuilt here, so the function should leave the position alone; use Move for that.
    /// </summary>
    public static LevelTemplate Change(LevelTemplate t, EditorItem item, Func<BubbleTemplate, BubbleTemplate> change)
    {
        switch (item.kind)
        {
            case EditorItemKind.Bubble when item.index < t.bubbles.Count:
                return t with { bubbles = Replace(t.bubbles, item.index, change(t.bubbles[item.index])) };
            case EditorItemKind.HangingBubble when Hanging(t, item) is { } h:
                var chain = t.chains[item.index];
                return WithChain(t, item.index, chain with { bubbles = Replace(chain.bubbles, item.sub, change(h)) });
            default:
                return t;
        }
    }

    /// <summary>
    /// Out-of-range values are pulled to the nearest limit, so stepping below 1 leaves the bubble
    /// at 1.
    /// </summary>
    public static LevelTemplate SetValue(LevelTemplate t, EditorItem item, int value) =>
        Change(t, item, b => b with { mergeValue = Math.Clamp(value, 1, LevelTemplateLoader.MaxMergeValue) });

    /// <summary>The next colour of the palette for a code-number bubble: codes in turn, then "drawn when the level starts".</summary>
    public static LevelTemplate CycleCode(LevelTemplate t, EditorItem item) =>
        t.kind != LevelKind.CodeNumber ? t : Change(t, item, b => b with
        {
            code = b.code is { } c ? (c + 1 < t.codes ? c + 1 : null) : 0,
        });

    /// <summary>
    /// Flips only the flag; the stored merge value stays and is there again when the flag is
    /// switched back.
    /// </summary>
    public static LevelTemplate ToggleRandom(LevelTemplate t, EditorItem item) => Change(t, item, b => b with { random = !b.random });

    /// <summary>Another kind keeps the board and takes the new kind's settings at their defaults (or as they were).</summary>
    public static LevelTemplate SetKind(LevelTemplate t, LevelKind kind)
    {
        // Returns the same instance, so choosing the current kind resets none of its settings.
        if (t.kind == kind) return t;
        var codeNumber = kind == LevelKind.CodeNumber;
        // A level without codes starts with 3, and one that has some keeps its number. Other kinds
        // always get 0.
        var codes = codeNumber ? Math.Max(1, t.codes == 0 ? 3 : t.codes) : 0;
        // Comparing a null code gives false, so uncoded bubbles stay uncoded. Leaving the
        // code-number kind clears each code, and switching back does not restore them.
        IReadOnlyList<BubbleTemplate> Recode(IReadOnlyList<BubbleTemplate> bubbles) =>
            bubbles.Select(b => b with { code = codeNumber && b.code < codes ? b.code : null }).ToList();
        // Settings the new kind does not use are cleared, so only undo brings them back. A
        // code-number level with 25 moves made designed gets 0 moves, and made code-number again
        // gets 10 moves and the single default goal.
        return t with
        {
            kind = kind,
            targetMergeValue = Math.Max(2, t.targetMergeValue),
            codes = codes,
            goals = codeNumber ? (t.goals.Count > 0 ? t.goals : [new GoalTemplate(0, 4)]) : [],
            moves = codeNumber ? (t.moves != 0 ? t.moves : 10) : 0,
            ballAmount = kind == LevelKind.Designed ? 0 : (t.ballAmount > 0 ? t.ballAmount : 30),
            spawnBox = kind == LevelKind.Designed ? null : t.spawnBox ?? DefaultSpawnBox,
            bubbles = Recode(t.bubbles),
            chains = t.chains.Select(c => c with { bubbles = Recode(c.bubbles) }).ToList(),
        };
    }

    /// <summary>Codes of a code-number level; goals and bubbles of codes it no longer has lose them.</summary>
    public static LevelTemplate SetCodes(LevelTemplate t, int codes)
    {
        if (t.kind != LevelKind.CodeNumber) return t;
        // At least one code must remain, and ten is the upper limit.
        codes = Math.Clamp(codes, 1, 10);
        // Codes count from 0, so a valid one is below the new number. Going from 4 codes to 2
        // turns codes 2 and 3 into null, while null stays null.
        IReadOnlyList<BubbleTemplate> Recode(IReadOnlyList<BubbleTemplate> bubbles) =>
            bubbles.Select(b => b with { code = b.code < codes ? b.code : null }).ToList();
        return t with
        {
            codes = codes,
            goals = t.goals.Where(g => g.code < codes).ToList(),
            bubbles = Recode(t.bubbles),
            chains = t.chains.Select(c => c with { bubbles = Recode(c.bubbles) }).ToList(),
        };
    }

    /// <summary>The goal of a code: added at value 4 when it has none, else its value changed; a value below 1 removes it.</summary>
    public static LevelTemplate SetGoal(LevelTemplate t, int code, int value)
    {
        // A goal is accepted only for a code the level has, the same rule SetCodes keeps when it
        // lowers the number.
        if (t.kind != LevelKind.CodeNumber || code >= t.codes) return t;
        // Every goal of this code is taken out first, so at most one remains afterwards.
        var goals = t.goals.Where(g => g.code != code).ToList();
        if (value >= 1)
        {
            // The place is looked up in the old list so the goal keeps its position. With codes 0,
            // 1, 2 and a change to 1, the rest is 0, 2 and the goal goes back in at index 1. A new
            // goal goes last, with the given value capped at the maximum.
            var at = t.goals.ToList().FindIndex(g => g.code == code);
            goals.Insert(at < 0 ? goals.Count : at, new GoalTemplate(code, Math.Min(value, LevelTemplateLoader.MaxMergeValue)));
        }
        return t with { goals = goals };
    }

    /// <summary>
    /// Width is held between 1 and 10 and height between 1 and 12. The centre stays, so the box
    /// grows or shrinks equally on opposite sides.
    /// </summary>
    public static LevelTemplate SetSpawnSize(LevelTemplate t, Vector2 size) =>
        t.spawnBox is null ? t : t with { spawnBox = t.spawnBox with { size = Vector2.Clamp(size, new Vector2(1), new Vector2(10, 12)) } };

    /// <summary>
    /// Works on a copy because the old template still refers to the original list. The index must
    /// be in range, or the assignment throws; callers check it first.
    /// </summary>
    static IReadOnlyList<T> Replace<T>(IReadOnlyList<T> list, int index, T item)
    {
        var copy = list.ToList();
        copy[index] = item;
        return copy;
    }

    /// <summary>
    /// Copies before removing, for the same reason as Replace, and also needs an index already
    /// checked.
    /// </summary>
    static IReadOnlyList<T> Without<T>(IReadOnlyList<T> list, int index)
    {
        var copy = list.ToList();
        copy.RemoveAt(index);
        return copy;
    }

    /// <summary>
    /// Stores the chain as given; a caller that changed its pin or first bubble has to pass it
    /// through Rope beforehand.
    /// </summary>
    static LevelTemplate WithChain(LevelTemplate t, int index, ChainTemplate chain) => t with { chains = Replace(t.chains, index, chain) };

    /// <summary>The topmost item under a board point: bubbles first (hanging ones before free ones), then pins, wall ends, walls, the spawn box.</summary>
    public static EditorItem? HitTest(LevelTemplate t, Vector2 p)
    {
        // Lists are walked backwards so that, where items overlap, the one added last is picked.
        for (var c = t.chains.Count - 1; c >= 0; c--)
            for (var i = t.chains[c].bubbles.Count - 1; i >= 0; i--)
                if (Vector2.Distance(t.chains[c].bubbles[i].position, p) <= Radius(t.chains[c].bubbles[i].mergeValue)) return EditorItem.Hanging(c, i);
        for (var i = t.bubbles.Count - 1; i >= 0; i--)
            if (Vector2.Distance(t.bubbles[i].position, p) <= Radius(t.bubbles[i].mergeValue)) return EditorItem.Bubble(i);
        // Pins come after bubbles, so a pin covered by a bubble cannot be picked at that point.
        for (var c = t.chains.Count - 1; c >= 0; c--)
            if (Vector2.Distance(t.chains[c].anchor, p) <= PinReach) return EditorItem.Pin(c);
        for (var i = t.walls.Count - 1; i >= 0; i--)
        {
            var w = t.walls[i];
            // Ends are tested before the body because they lie on the segment too; otherwise an
            // end could never be grabbed alone.
            if (Vector2.Distance(w.from, p) <= EndReach) return EditorItem.Wall(i, WallPart.From);
            if (Vector2.Distance(w.to, p) <= EndReach) return EditorItem.Wall(i, WallPart.To);
            // Reach is measured from the centre line: half the thickness plus a margin, so 0.15 +
            // 0.15 = 0.3 for a wall of thickness 0.3.
            if (DistanceToSegment(p, w.from, w.to) <= w.thickness / 2 + WallReach) return EditorItem.Wall(i);
        }
        // The box is tested last since it is an area that other items can lie in and would hide
        // them. Its edges count as inside.
        if (t.spawnBox is { } box && MathF.Abs(p.X - box.center.X) <= box.size.X / 2 && MathF.Abs(p.Y - box.center.Y) <= box.size.Y / 2)
            return EditorItem.SpawnBox;
        return null;
    }

    /// <summary>
    /// Pick distances in board units. PinReach and EndReach are radii around a point, while
    /// WallReach is added to half the wall's thickness.
    /// </summary>
    const float PinReach = 0.4f, EndReach = 0.35f, WallReach = 0.15f;

    /// <summary>
    /// Projects p onto the line and clamps the fraction k to the segment, so beyond an end the
    /// distance is to that end. For a = (0, 0), b = (4, 0), p = (5, 1), k = 1.25 becomes 1 and the
    /// distance is about 1.41. A wall of zero length uses k = 0, which avoids dividing by zero.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var k = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + k * ab);
    }
}
