/*
 * Checks that the town button leaves the bubbles of the opening screen free, for several progress
 * values and seeds. Each case opens the scene, turns the button and the loaded bubbles into
 * axis-aligned rectangles with ScreenRect, and lets Overlaps compare them.
 */
using System.Numerics;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.LevelSelect;

public sealed class LevelSelectTownButtonTests
{
    /// <summary>
    /// Takes the smallest and largest value of each axis over the four corners, so the result does
    /// not depend on the corners' order.
    /// </summary>
    static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return (min, max);
    }

    static bool Overlaps((Vector2 Min, Vector2 Max) button, (Vector2 Min, Vector2 Max) bubble)
    {
        // The bubble is the circle in its square.
        var centre = (bubble.Min + bubble.Max) / 2;
        var radius = (bubble.Max.X - bubble.Min.X) / 2;
        // Clamping the centre to the button gives the button's nearest point. For a button from
        // (0, 0) to (10, 10) and a circle of radius 3 at (13, 5) that is (10, 5), at distance 3:
        // they touch, which does not count as overlap.
        var nearest = Vector2.Clamp(centre, button.Min, button.Max);
        return Vector2.Distance(nearest, centre) < radius;
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 1)]
    [InlineData(11, 2)]
    [InlineData(15, 3)]
    [InlineData(24, 1)]
    public void The_town_button_covers_no_bubble_of_the_opening_screen(int savedLevelIndex, int seed)
    {
        using var f = new LevelSelectFixture(savedLevelIndex, stars: 9, seed: seed);
        var button = f.Scene._myTownButton.GameObject;
        Assert.True(button.ActiveInHierarchy);
        var buttonRect = ScreenRect(button.RectTransform);
        // Bonus levels get negative numbers, so that bonus 1 and level 1 stay distinct in the
        // failure message.
        var bubbles = f.Table.GetLoadedCells<LevelSelectNormalCell>().Select(c => (Level: c.levelNumber, Rect: ScreenRect(c._iconImage.GameObject.RectTransform)))
            .Concat(f.Table.GetLoadedCells<LevelSelectBonusCell>().Select(c => (Level: -c.data!.levelNumber, Rect: ScreenRect(c._iconRoot))))
            .ToList();
        Assert.NotEmpty(bubbles);
        var covered = bubbles.Where(b => Overlaps(buttonRect, b.Rect)).Select(b => b.Level).ToList();
        Assert.True(covered.Count == 0, $"the town button covers level(s) {string.Join(", ", covered)} (bonus levels negative)");
    }
}
