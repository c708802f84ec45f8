using System.Numerics;
using BlobMerge.Engine;

namespace BlobMerge.App.Demo;

/// <summary>Meshes and textures made by code for the demonstration.</summary>
static class Shapes
{
    /// <summary>A regular polygon (a disc with many sides) as a triangle fan, one colour.</summary>
    public static Mesh Disc(float radius, int sides, Color color)
    {
        var vertices = new Vector3[sides + 1];
        var triangles = new int[sides * 3];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = (i + 1) % sides + 1;
        }
        var mesh = new Mesh("Disc") { Vertices = vertices, Triangles = triangles };
        mesh.Colors = Enumerable.Repeat(color, vertices.Length).ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A filled circle with a one-pixel soft rim on a transparent square.</summary>
    public static Texture SoftCircle(int size, Color color)
    {
        var pixels = new Color[size * size];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                pixels[y * size + x] = color.WithAlpha(Math.Clamp(c - d, 0f, 1f));
            }
        return Texture.FromPixels("SoftCircle", size, size, pixels);
    }

    /// <summary>A one-pixel-wide gradient, bottom colour to top colour.</summary>
    public static Texture VerticalGradient(int height, Color bottom, Color top)
    {
        var pixels = new Color[height];
        for (var y = 0; y < height; y++) pixels[y] = Color.Lerp(bottom, top, y / (float)(height - 1));
        return Texture.FromPixels("Gradient", 1, height, pixels);
    }
}
