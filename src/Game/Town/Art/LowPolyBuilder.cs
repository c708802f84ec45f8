using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Builds flat-shaded low-poly meshes from boxes, prisms, cylinders, cones and inset quads. Every face
/// has vertices of its own, coloured by its base colour lit once by the town's soft key light, so the
/// default shader draws it shaded with no lighting pass. Coordinates are y up; primitives go through
/// the builder's current placement (<see cref="Placement"/>), which may turn and move them.
/// </summary>
public sealed class LowPolyBuilder
{
    /// <summary>Towards the key light: from the upper left of the isometric view, a little in front.</summary>
    public static readonly Vector3 KeyLight = Vector3.Normalize(new Vector3(-0.55f, 1f, -0.15f));

    const float Ambient = 0.58f;
    const float Diffuse = 0.42f;

    readonly List<Vector3> _vertices = new();
    readonly List<Color> _colors = new();
    readonly List<int> _triangles = new();

    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>The lit colour of a face of that normal: ambient plus soft diffuse, with a hint of warm sky on tops.</summary>
    public static Color Shade(Color baseColor, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var light = Ambient + Diffuse * MathF.Max(0, Vector3.Dot(n, KeyLight)) + 0.06f * MathF.Max(0, n.Y);
        return new Color(MathF.Min(1, baseColor.R * light), MathF.Min(1, baseColor.G * light), MathF.Min(1, baseColor.B * light), baseColor.A);
    }

    /// <summary>A flat convex polygon, corners in order, lit as facing <paramref name="outward"/> (its side of the plane).</summary>
    public void Face(Color color, Vector3 outward, params ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3) return;
        var p = new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++) p[i] = Vector3.Transform(corners[i], Placement);
        var normal = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
        if (normal.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(normal, Vector3.TransformNormal(outward, Placement)) < 0) normal = -normal;
        var lit = Shade(color, normal);
        var start = _vertices.Count;
        foreach (var v in p)
        {
            _vertices.Add(v);
            _colors.Add(lit);
        }
        for (var i = 1; i + 1 < p.Length; i++)
        {
            _triangles.Add(start);
            _triangles.Add(start + i);
            _triangles.Add(start + i + 1);
        }
    }

    /// <summary>An axis-aligned box standing on <paramref name="baseCentre"/>; the bottom is left out unless asked.</summary>
    public void Box(Vector3 baseCentre, Vector3 size, Color color, bool bottom = false)
    {
        var h = size / 2;
        var x0 = baseCentre.X - h.X; var x1 = baseCentre.X + h.X;
        var z0 = baseCentre.Z - h.Z; var z1 = baseCentre.Z + h.Z;
        var y0 = baseCentre.Y; var y1 = baseCentre.Y + size.Y;
        Face(color, Vector3.UnitY, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0));
        Face(color, -Vector3.UnitZ, new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0));
        Face(color, Vector3.UnitZ, new(x1, y0, z1), new(x0, y0, z1), new(x0, y1, z1), new(x1, y1, z1));
        Face(color, -Vector3.UnitX, new(x0, y0, z1), new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1));
        Face(color, Vector3.UnitX, new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0));
        if (bottom) Face(color, -Vector3.UnitY, new(x0, y0, z0), new(x0, y0, z1), new(x1, y0, z1), new(x1, y0, z0));
    }

    /// <summary>
    /// A gable roof: a triangular prism whose ridge runs along x (or z), with eaves that overhang the
    /// footprint by <paramref name="overhang"/>; the gable ends take <paramref name="gableColor"/>.
    /// </summary>
    public void GableRoof(Vector3 baseCentre, Vector3 size, Color roofColor, Color gableColor, bool ridgeAlongX = true, float overhang = 0.2f)
    {
        var saved = Placement;
        if (!ridgeAlongX) Placement = Matrix4x4.CreateRotationY(MathF.PI / 2, baseCentre) * saved;
        var (sx, sz) = ridgeAlongX ? (size.X, size.Z) : (size.Z, size.X);
        var x0 = baseCentre.X - sx / 2 - overhang; var x1 = baseCentre.X + sx / 2 + overhang;
        var z0 = baseCentre.Z - sz / 2 - overhang; var z1 = baseCentre.Z + sz / 2 + overhang;
        var y0 = baseCentre.Y; var y1 = baseCentre.Y + size.Y;
        var zm = baseCentre.Z;
        Face(roofColor, new(0, 1, -1), new(x0, y0, z0), new(x0, y1, zm), new(x1, y1, zm), new(x1, y0, z0));
        Face(roofColor, new(0, 1, 1), new(x1, y0, z1), new(x1, y1, zm), new(x0, y1, zm), new(x0, y0, z1));
        var gx0 = baseCentre.X - sx / 2; var gx1 = baseCentre.X + sx / 2;
        var gz0 = baseCentre.Z - sz / 2; var gz1 = baseCentre.Z + sz / 2;
        Face(gableColor, -Vector3.UnitX, new(gx0, y0, gz1), new(gx0, y1, zm), new(gx0, y0, gz0));
        Face(gableColor, Vector3.UnitX, new(gx1, y0, gz0), new(gx1, y1, zm), new(gx1, y0, gz1));
        Placement = saved;
    }

    /// <summary>A four-sided pyramid roof over a footprint.</summary>
    public void Pyramid(Vector3 baseCentre, Vector2 footprint, float height, Color color)
    {
        var hx = footprint.X / 2; var hz = footprint.Y / 2;
        var y0 = baseCentre.Y;
        var top = baseCentre + new Vector3(0, height, 0);
        Vector3 a = new(baseCentre.X - hx, y0, baseCentre.Z - hz), b = new(baseCentre.X + hx, y0, baseCentre.Z - hz);
        Vector3 c = new(baseCentre.X + hx, y0, baseCentre.Z + hz), d = new(baseCentre.X - hx, y0, baseCentre.Z + hz);
        Face(color, new(0, 1, -1), a, top, b);
        Face(color, new(1, 1, 0), b, top, c);
        Face(color, new(0, 1, 1), c, top, d);
        Face(color, new(-1, 1, 0), d, top, a);
    }

    /// <summary>A cylinder (or a cone frustum when the radii differ) standing on <paramref name="baseCentre"/>.</summary>
    public void Cylinder(Vector3 baseCentre, float radius, float height, int sides, Color color, float? topRadius = null, bool top = true, float turn = 0)
    {
        var r1 = topRadius ?? radius;
        Span<Vector3> lower = stackalloc Vector3[sides];
        Span<Vector3> upper = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = turn + i * MathF.Tau / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            lower[i] = baseCentre + dir * radius;
            upper[i] = baseCentre + dir * r1 + new Vector3(0, height, 0);
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var mid = (lower[i] + lower[j]) / 2 - baseCentre;
            var outward = mid + new Vector3(0, (radius - r1) * radius / MathF.Max(height, 1e-3f), 0);
            if (r1 > 1e-4f) Face(color, outward, lower[j], lower[i], upper[i], upper[j]);
            else Face(color, outward, lower[j], lower[i], upper[i]);
        }
        if (top && r1 > 1e-4f) Face(color, Vector3.UnitY, upper);
    }

    /// <summary>A cone standing on <paramref name="baseCentre"/>.</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Color color, float turn = 0) =>
        Cylinder(baseCentre, radius, height, sides, color, 0f, top: false, turn: turn);

    /// <summary>
    /// A rectangle on a wall, lifted a hair off it so it draws in front: a window, a door, a sign.
    /// <paramref name="outward"/> is the wall's outward axis (±x or ±z); <paramref name="centre"/> lies on the wall.
    /// </summary>
    public void WallQuad(Vector3 centre, Vector3 outward, Vector2 size, Color color, float lift = 0.02f)
    {
        var n = Vector3.Normalize(outward);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        var c = centre + n * lift;
        var sx = side * (size.X / 2);
        var sy = new Vector3(0, size.Y / 2, 0);
        Face(color, n, c - sx - sy, c - sx + sy, c + sx + sy, c + sx - sy);
    }

    /// <summary>A window with a lighter frame around a dark pane.</summary>
    public void Window(Vector3 centre, Vector3 outward, Vector2 size, Color frame, Color pane)
    {
        WallQuad(centre, outward, size + new Vector2(0.16f, 0.16f), frame, 0.015f);
        WallQuad(centre, outward, size, pane, 0.03f);
    }

    public void Clear()
    {
        _vertices.Clear();
        _colors.Clear();
        _triangles.Clear();
        Placement = Matrix4x4.Identity;
    }

    public int VertexCount => _vertices.Count;

    /// <summary>The mesh of everything built so far; the builder is emptied for the next one.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray() };
        mesh.Triangles = _triangles.ToArray();
        mesh.Colors = _colors.ToArray();
        Clear();
        return mesh;
    }
}
