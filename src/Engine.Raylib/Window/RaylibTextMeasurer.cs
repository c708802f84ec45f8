using BlobMerge.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>Text widths from the real font, for layout that matches what is drawn.</summary>
sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly GpuResources _gpu;

    public RaylibTextMeasurer(GpuResources gpu) => _gpu = gpu;

    public float MeasureWidth(Engine.UI.Font font, ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return 0;
        var loaded = _gpu.FontOf(font);
        return RL.MeasureTextEx(loaded, text.ToString(), fontSize * FontMetrics.PixelHeightPerEm(loaded, font), 0).X;
    }
}
