using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// A thick polyline on a canvas, in its rect's local space (the pivot at the origin). The colour runs
/// from start to end; an optional sprite is stretched across the width (its bottom edge on the line's
/// right side), so a soft-edged texture gives the line soft, anti-aliased edges. Never catches the pointer.
/// </summary>
public sealed class UiLine : Graphic
{
    Vector2[] _points = [];

    public UiLine() => RaycastTarget = false;

    public float Width { get; set; } = 10f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }

    public ReadOnlySpan<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points) => _points = points.ToArray();

    public override bool Raycast(Vector2 screenPoint) => false;

    /// <summary>
    /// The strip in local space: for point i, the vertices left and right of the line at half the width,
    /// and the colour there. Corners use the mean of the two segment directions.
    /// </summary>
    public void BuildStrip(List<Vector2> left, List<Vector2> right, List<Color> colors)
    {
        left.Clear();
        right.Clear();
        colors.Clear();
        var n = _points.Length;
        if (n < 2) return;
        for (var i = 0; i < n; i++)
        {
            var before = i > 0 ? Direction(_points[i - 1], _points[i]) : Vector2.Zero;
            var after = i < n - 1 ? Direction(_points[i], _points[i + 1]) : Vector2.Zero;
            var dir = before + after;
            if (dir.LengthSquared() < 1e-12f) dir = after.LengthSquared() > 0 ? after : before;
            if (dir.LengthSquared() < 1e-12f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X) * Width * 0.5f;
            left.Add(_points[i] + normal);
            right.Add(_points[i] - normal);
            colors.Add(Color.Lerp(StartColor, EndColor, (float)i / (n - 1)));
        }
    }

    static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(d);
    }
}
