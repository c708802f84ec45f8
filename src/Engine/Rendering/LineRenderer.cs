using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// A polyline of points with a width and a colour that run from start to end. Points are in world
/// space, or in the object's local space when <see cref="UseWorldSpace"/> is off. It is drawn in the
/// xy plane as a strip of quads, two vertices per point.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _positions = [];

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount => _positions.Length;

    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    public Vector3 GetPosition(int index) => _positions[index];

    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>
    /// The strip in world space: for point i, the vertices left and right of the line at half the width
    /// there, with the colour there. Corners use the mean of the two segment directions.
    /// </summary>
    public void BuildStrip(List<Vector3> vertices, List<Color> colors)
    {
        vertices.Clear();
        colors.Clear();
        var n = _positions.Length;
        if (n < 2) return;
        var toWorld = Transform.LocalToWorldMatrix;
        Span<Vector3> world = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++) world[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], toWorld);

        for (var i = 0; i < n; i++)
        {
            var t = (float)i / (n - 1);
            var before = i > 0 ? Direction(world[i - 1], world[i]) : Vector2.Zero;
            var after = i < n - 1 ? Direction(world[i], world[i + 1]) : Vector2.Zero;
            var dir = before + after;
            if (dir.LengthSquared() < 1e-12f) dir = after.LengthSquared() > 0 ? after : before;
            if (dir.LengthSquared() < 1e-12f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X) * (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            var offset = new Vector3(normal, 0);
            vertices.Add(world[i] + offset);
            vertices.Add(world[i] - offset);
            var c = Color.Lerp(StartColor, EndColor, t);
            colors.Add(c);
            colors.Add(c);
        }
    }

    static Vector2 Direction(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
    }
}
