using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// Moving a keyboard focus by arrows over things laid out freely on screen: the next one is ahead of the
/// focus, nearest along the arrow and closest to its line; within 45° of the arrow first, beyond that
/// only when nothing lies inside.
/// </summary>
public static class SpatialNavigation
{
    /// <summary>How much a candidate off the arrow's line counts against it, over its distance along it.</summary>
    const float OffAxisWeight = 2f;
    const float OutsideTheCone = 1e6f;

    /// <summary>The arrow's direction on screen (y up); none for a key that is no arrow.</summary>
    public static Vector2? DirectionOf(GameKey key) => key switch
    {
        GameKey.Up => Vector2.UnitY,
        GameKey.Down => -Vector2.UnitY,
        GameKey.Left => -Vector2.UnitX,
        GameKey.Right => Vector2.UnitX,
        _ => null,
    };

    /// <param name="candidates">What the focus may move to; the focus itself among them is passed over.</param>
    /// <param name="from">The focus now.</param>
    /// <param name="screenOf">Where a candidate is on screen, in pixels (y up).</param>
    /// <param name="direction">The arrow's direction.</param>
    /// <param name="minimumAhead">Pixels a candidate must lie ahead of the focus along the arrow to count.</param>
    /// <returns>The candidate the arrow points at; none when nothing lies that way.</returns>
    public static T? Nearest<T>(IEnumerable<T> candidates, T from, Func<T, Vector2> screenOf, Vector2 direction, float minimumAhead = 0)
        where T : class
    {
        var origin = screenOf(from);
        T? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (EqualityComparer<T>.Default.Equals(candidate, from)) continue;
            var v = screenOf(candidate) - origin;
            var along = Vector2.Dot(v, direction);
            if (along <= minimumAhead) continue;
            var across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            var score = along + OffAxisWeight * across + (across > along ? OutsideTheCone : 0);
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        return best;
    }
}
