using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Where things stand in the town: a round island with a grid of square plots around a fountain
/// plaza. Plots fill from the plaza outwards and from the camera's side backwards, so the first
/// ranks' buildings are the ones in front.
/// </summary>
public static class TownLayout
{
    public const float Cell = 7f;
    public const int CellsFromCentre = 2;
    public const float IslandRadius = 21f;
    public const float PlotSize = 4.8f;

    /// <summary>The camera looks along +x +z from above: a yaw of 45° and a pitch of 35°.</summary>
    public static readonly Quaternion CameraRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 35f * MathF.PI / 180f, 0);

    static readonly (int X, int Z)[] PlotCells =
    [
        (-1, 0), (0, -1), (-1, -1), (1, -1), (-1, 1), (1, 0), (0, 1), (1, 1),
        (-2, 0), (0, -2), (-2, -1), (-1, -2), (-2, 1), (1, -2), (2, -1), (-1, 2), (2, 0), (0, 2), (2, 1), (1, 2),
    ];

    public static int PlotCount => PlotCells.Length;

    /// <summary>The ground centre of the plot of a building id (1-based), or null past the last plot.</summary>
    public static Vector3? PlotOf(int buildingId)
    {
        if (buildingId < 1 || buildingId > PlotCells.Length) return null;
        var (x, z) = PlotCells[buildingId - 1];
        return new Vector3(x * Cell, 0, z * Cell);
    }

    public static bool IsInPlot(Vector2 groundPoint, float margin)
    {
        foreach (var (x, z) in PlotCells)
            if (MathF.Abs(groundPoint.X - x * Cell) < Cell / 2 - margin && MathF.Abs(groundPoint.Y - z * Cell) < Cell / 2 - margin) return true;
        return false;
    }

    /// <summary>
    /// The island as the town camera sees it, in the camera's screen plane: the beach's outline and the
    /// tallest roofs, with a strip of sea around them. The view stays on it, and fully zoomed out shows all of it.
    /// </summary>
    public static RectF IslandBounds()
    {
        var right = Vector3.Transform(Vector3.UnitX, CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, CameraRotation);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        (float Radius, float Height)[] outline = [(IslandRadius + 1.6f, -1.6f), (IslandRadius, 0f), ((CellsFromCentre + 0.5f) * Cell, TallestRoof)];
        for (var i = 0; i < 64; i++)
        {
            var a = i * MathF.Tau / 64;
            foreach (var (radius, height) in outline)
            {
                var p = new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
                var x = Vector3.Dot(p, right);
                var y = Vector3.Dot(p, up);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        const float sea = 1.5f;
        return new RectF(minX - sea, minY - sea, maxX - minX + 2 * sea, maxY - minY + 2 * sea);
    }

    /// <summary>Height of the tallest building with its flag.</summary>
    const float TallestRoof = 10f;
}
