namespace BlobMerge.Engine.UI;

/// <summary>
/// Text widths from the font files' own advances, as the window's rasterised atlas gives them (each
/// advance rounded down to whole pixels of the atlas size, then scaled), without a window: layout checks
/// run headless against what a player sees.
/// </summary>
public sealed class FontFileTextMeasurer : ITextMeasurer
{
    /// <summary>The size the window's atlas rasterises glyphs at.</summary>
    public const int AtlasSize = 96;

    readonly ITextMeasurer _fallback = new ApproximateTextMeasurer();

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize)
    {
        var sources = font.Glyphs.Sources;
        if (sources.Count == 0) return _fallback.MeasureWidth(font, text, fontSize);
        var main = sources[0].Font;
        var pixelsPerEm = AtlasSize * main.UnitsPerEm / (float)(main.Ascent - main.Descent);
        var total = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = font.Glyphs.Contains(rune.Value) ? rune.Value : '?';
            foreach (var source in sources)
            {
                if (!source.Font.Covers(c)) continue;
                var f = source.Font;
                var size = MathF.Round(pixelsPerEm * (f.Ascent - f.Descent) / f.UnitsPerEm);
                total += MathF.Floor(f.Advance(c) * size / (f.Ascent - f.Descent));
                break;
            }
        }
        return total * fontSize / pixelsPerEm;
    }
}
