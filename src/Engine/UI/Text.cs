using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>A run placed in the text's local space: the top-left corner of its line box (y up).</summary>
public readonly record struct PlacedRun(string Text, Color Color, Vector2 TopLeft, float Width);

/// <summary>
/// A label: lines split at "\n", colour runs from <c>&lt;color=#RRGGBB&gt;</c> tags, aligned in its rect,
/// with an optional outline. By default text does not wrap and lines wider than the rect overflow it; a
/// label that fits (<see cref="FitInRect"/>) shrinks to its smallest size, then wraps, to stay inside.
/// Labels are usually not raycast targets, so set <see cref="Graphic.RaycastTarget"/> when one must catch taps.
/// </summary>
public sealed class Text : Graphic
{
    readonly List<PlacedRun> _runs = new();
    (string, float, TextAnchor, Vector2, Color, float, bool, Font?, ITextMeasurer?, float) _layoutKey;
    string _content = "";

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public Font? Font { get; set; }
    /// <summary>The font's design size (its em) in the rect's units; a capital stands about 0.7 of it.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;

    /// <summary>Outline thickness as a fraction of the font size; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    public Font EffectiveFont => Font ?? UI.Font.Default;

    /// <summary>Height of one line in the rect's units, at <see cref="FontSize"/>.</summary>
    public float LineHeight => FontSize * 1.2f * LineSpacing;

    /// <summary>
    /// The smallest size, as a share of <see cref="FontSize"/>, the label shrinks to so its text fits the
    /// rect; past it, lines wrap. 0 (the default) never fits: the text keeps its size on its own lines.
    /// </summary>
    public float MinFontScale { get; set; }

    /// <summary>Makes the label hold its text inside its rect: shrink to <paramref name="minScale"/> of the size, then wrap.</summary>
    public Text FitInRect(float minScale = DefaultMinFontScale)
    {
        MinFontScale = minScale;
        return this;
    }

    public const float DefaultMinFontScale = 0.6f;

    /// <summary>The size the text is drawn at after fitting (its <see cref="FontSize"/> when it fits as it is).</summary>
    public float DrawnFontSize { get; private set; }

    /// <summary>Height of one drawn line after fitting.</summary>
    public float DrawnLineHeight => DrawnFontSize * 1.2f * LineSpacing;

    /// <summary>Set by the layout: even fitted, the text runs past its rect (a word wider than it, too many lines).</summary>
    public bool Overflows { get; private set; }

    /// <summary>The runs placed in local space, recomputed when the text, size, rect or colour changed.</summary>
    public IReadOnlyList<PlacedRun> Layout()
    {
        var measurer = UiSystem.For(GameObject.Host).TextMeasurer;
        var rect = RectTransform.Rect;
        var key = (_content, FontSize, Alignment, rect.Size, Color, LineSpacing, RichText, Font, measurer, MinFontScale);
        if (_layoutKey.Equals(key)) return _runs;
        _layoutKey = key;
        Place(measurer, rect);
        return _runs;
    }

    // Kept apart from Layout so the unchanged case, every frame for most labels, allocates nothing.
    void Place(ITextMeasurer measurer, RectF rect)
    {
        _runs.Clear();
        var font = EffectiveFont;
        var lines = UI.RichText.Parse(_content, Color, RichText);
        var size = FontSize;
        var overflows = false;
        if (MinFontScale > 0 && rect.Width > 0) (lines, size) = TextFitter.Fit(lines, measurer, font, FontSize, MinFontScale, 1.2f * LineSpacing, rect.Size, out overflows);
        Overflows = overflows;
        DrawnFontSize = size;
        var lineHeight = size * 1.2f * LineSpacing;
        var total = lines.Count * lineHeight;
        var (h, v) = ((int)Alignment % 3, (int)Alignment / 3);
        var top = v switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + rect.Height / 2 + total / 2,
            _ => rect.Y + total,
        };
        foreach (var line in lines)
        {
            var first = _runs.Count;
            var lineWidth = 0f;
            foreach (var run in line)
            {
                var width = measurer.MeasureWidth(font, run.Text, size);
                _runs.Add(new PlacedRun(run.Text, run.Color, default, width));
                lineWidth += width;
            }
            var x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lineWidth) / 2,
                _ => rect.X + rect.Width - lineWidth,
            };
            for (var i = first; i < _runs.Count; i++)
            {
                _runs[i] = _runs[i] with { TopLeft = new Vector2(x, top) };
                x += _runs[i].Width;
            }
            top -= lineHeight;
        }
    }

    /// <summary>The widest line's width, in the rect's units.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = UiSystem.For(GameObject.Host).TextMeasurer;
            return UI.RichText.Parse(_content, Color, RichText)
                .Select(l => l.Sum(r => measurer.MeasureWidth(EffectiveFont, r.Text, FontSize)))
                .DefaultIfEmpty(0).Max();
        }
    }
}
