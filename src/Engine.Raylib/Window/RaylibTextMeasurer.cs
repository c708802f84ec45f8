using BlobMerge.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>Text widths from the real font, for layout that matches what is drawn.</summary>
sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly GpuResources _gpu;

    public RaylibTextMeasurer(GpuResources gpu) => _gpu = gpu;

    public float MeasureWidth(Engine.UI.Font font, ReadOnlySpan<char> text, float fontSize) =>
        text.IsEmpty ? 0 : RL.MeasureTextEx(_gpu.FontOf(font), text.ToString(), fontSize, 0).X;
}
