using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// Draws the path between two level bubbles as a quadratic Bézier curve, bowed outward where the path
/// turns to the next row. Positions are in this object's local space (the scrolling content's), so the
/// curves scroll with the cells. Only curves near the view are kept active.
/// </summary>
public sealed class BezierLineRenderer : Component
{
    public const int MIDDLE_POINTS = 16;
    public const float DISTANCE_EFFECT = 0.2f;

    /// <summary>Canvas units; thick enough to read as a path under bubbles about 190 units wide.</summary>
    public const float LINE_WIDTH = 54f;

    /// <summary>How far the path's colour leans to cream from the bubbles' colours.</summary>
    const float CreamShare = 0.72f;

    static readonly Color Cream = Color.ParseHex("#FFF3DC");

    public Sprite? _lineMaterial { get; init; }
    readonly List<(UiLine Line, float Top, float Bottom)> _curves = new();
    (float Top, float Bottom) _shown = (float.NaN, float.NaN);

    public int curveCount => _curves.Count;
    public IEnumerable<UiLine> curves => _curves.Select(c => c.Line);

    public UiLine Draw(Vector2 fromPosition, Vector2 toPosition, Color fromColor, Color toColor, bool? rightCurve, bool cleared, string lineObjName)
    {
        var bend = Vector2.Zero;
        if (rightCurve is { } right)
        {
            var random = EngineHost.Current.Random.Cosmetic;
            var x = random.Range(1.5f, 4f);
            var y = random.Range(-2f, 2f);
            if (y is >= -0.5f and <= 0.5f) y = 1;
            bend = new Vector2(right ? x : -x, y);
        }
        var go = GameObject.CreateUi("Curve_" + lineObjName, Transform);
        var rt = go.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var line = go.AddComponent<UiLine>();
        line.Sprite = _lineMaterial;
        line.Width = LINE_WIDTH;
        line.StartColor = Color.Lerp(fromColor, Cream, CreamShare);
        line.EndColor = Color.Lerp(toColor, Cream, CreamShare);

        var control = (fromPosition + toPosition) / 2 + bend * DISTANCE_EFFECT * Vector2.Distance(fromPosition, toPosition);
        Span<Vector2> points = stackalloc Vector2[MIDDLE_POINTS + 2];
        points[0] = fromPosition;
        for (var k = 1; k <= MIDDLE_POINTS; k++) points[k] = SampleCurve(fromPosition, toPosition, control, k / (float)(MIDDLE_POINTS + 1));
        points[^1] = toPosition;
        line.SetPoints(points);

        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var p in points)
        {
            top = MathF.Max(top, p.Y + LINE_WIDTH);
            bottom = MathF.Min(bottom, p.Y - LINE_WIDTH);
        }
        _curves.Add((line, top, bottom));
        _shown = (float.NaN, float.NaN);
        return line;
    }

    public static Vector2 SampleCurve(Vector2 start, Vector2 end, Vector2 control, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Vector2.Lerp(Vector2.Lerp(start, control, t), Vector2.Lerp(control, end, t), t);
    }

    /// <summary>Keeps active only the curves that reach into the band between two local heights.</summary>
    public void ShowBetween(float top, float bottom)
    {
        if (_shown == (top, bottom)) return;
        _shown = (top, bottom);
        foreach (var (line, curveTop, curveBottom) in _curves)
            line.GameObject.SetActive(curveBottom <= top && curveTop >= bottom);
    }
}
