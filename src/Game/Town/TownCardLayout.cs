using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Places the town's floating cards on screen. Each card goes as near its building as it can while
/// staying inside the screen, clear of the overlay's buttons and of the cards placed before it, so
/// the order of the cards is their priority. A card whose building is off screen is hidden; one that
/// finds no free place nearby is hidden too, unless it must show, when it keeps the nearest place on screen.
/// </summary>
public sealed class TownCardLayout
{
    /// <summary>A card as it would stand: its rectangle over its building, and whether it may be left out.</summary>
    public readonly record struct Card(RectF Wanted, bool MustShow, float Reach);

    /// <summary>Space kept between cards, and between a card and the screen's edge.</summary>
    public const float Gap = 6f;

    const float Step = 10f;

    static readonly Vector2[] Directions =
    [
        new(0, 1), new(0, -1), new(1, 0), new(-1, 0),
        Vector2.Normalize(new(1, 1)), Vector2.Normalize(new(-1, 1)), Vector2.Normalize(new(1, -1)), Vector2.Normalize(new(-1, -1)),
    ];

    readonly List<RectF> _taken = new();

    /// <summary>Where each card goes, as an offset from where it wanted to stand; null when it is hidden.</summary>
    public void Place(IReadOnlyList<Card> cards, RectF screen, IReadOnlyList<RectF> obstacles, IList<Vector2?> offsets)
    {
        _taken.Clear();
        _taken.AddRange(obstacles);
        offsets.Clear();
        foreach (var card in cards)
        {
            var offset = PlaceOne(card, screen);
            offsets.Add(offset);
            if (offset is { } o) _taken.Add(Moved(card.Wanted, o));
        }
    }

    Vector2? PlaceOne(Card card, RectF screen)
    {
        var wanted = card.Wanted;
        // The card's foot marks its building: with that off screen, the building is not in view.
        var foot = new Vector2(wanted.Center.X, wanted.Y);
        if (!screen.Contains(foot)) return null;
        var inside = IntoScreen(wanted, screen, Vector2.Zero);
        for (var r = 0f; r <= card.Reach; r += Step)
        {
            foreach (var direction in Directions)
            {
                var offset = IntoScreen(wanted, screen, inside + direction * r);
                if (IsFree(Moved(wanted, offset))) return offset;
                if (r == 0) break;
            }
        }
        return card.MustShow ? inside : null;
    }

    bool IsFree(RectF rect)
    {
        foreach (var taken in _taken)
            if (Overlap(rect, taken)) return false;
        return true;
    }

    static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width + Gap && b.X < a.X + a.Width + Gap && a.Y < b.Y + b.Height + Gap && b.Y < a.Y + a.Height + Gap;

    static RectF Moved(RectF r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    /// <summary>The offset nearest <paramref name="offset"/> that keeps the card inside the screen.</summary>
    static Vector2 IntoScreen(RectF card, RectF screen, Vector2 offset)
    {
        static float Axis(float start, float size, float min, float max, float offset)
        {
            var low = min + Gap - start;
            var high = max - Gap - (start + size);
            return low > high ? (low + high) / 2 : Math.Clamp(offset, low, high);
        }

        return new Vector2(
            Axis(card.X, card.Width, screen.X, screen.X + screen.Width, offset.X),
            Axis(card.Y, card.Height, screen.Y, screen.Y + screen.Height, offset.Y));
    }
}
