using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Meshes of the board drawn by code: wall bars and the background gradient.</summary>
public static class BoardMeshes
{
    /// <summary>A rectangle centred on the origin, one colour per corner (lower-left, lower-right, upper-right, upper-left).</summary>
    public static Mesh Rectangle(string name, Vector2 size, Color lowerLeft, Color lowerRight, Color upperRight, Color upperLeft)
    {
        var h = size / 2;
        var mesh = new Mesh(name)
        {
            Vertices = [new(-h.X, -h.Y, 0), new(h.X, -h.Y, 0), new(h.X, h.Y, 0), new(-h.X, h.Y, 0)],
            Triangles = [0, 2, 1, 0, 3, 2],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        mesh.Colors = [lowerLeft, lowerRight, upperRight, upperLeft];
        mesh.RecalculateNormals();
        return mesh;
    }

    public static Mesh Rectangle(string name, Vector2 size) => Rectangle(name, size, Color.White, Color.White, Color.White, Color.White);

    /// <summary>The classic look's pastel gradient: warm cream at the bottom to pale lavender at the top.</summary>
    public static Mesh Gradient(Vector2 size, Color bottom, Color top) => Rectangle("Background", size, bottom, bottom, top, top);

    /// <summary>
    /// A square around a round knob of <paramref name="radius"/>, its texture coordinates the offset from
    /// the centre in radii, as the rope shader reads them; a little larger than the knob so its edge
    /// can fade out within the mesh.
    /// </summary>
    public static Mesh RoundPin(float radius)
    {
        const float Reach = 1.15f;
        var h = radius * Reach;
        var mesh = new Mesh("Pin")
        {
            Vertices = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],  // facing the camera, as the rope shader draws only front faces
            UV = [new(-Reach, -Reach), new(Reach, -Reach), new(Reach, Reach), new(-Reach, Reach)],
        };
        mesh.RecalculateNormals();
        return mesh;
    }
}
