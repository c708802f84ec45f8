namespace BlobMerge.Engine.UI;

/// <summary>Measures a line of text; the window backend installs the real font metrics.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize);
}
