namespace BlobMerge.Engine.UI;

/// <summary>Headless widths: a fixed advance per character, so layout is stable in tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.55f;
}
