using BlobMerge.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// The glyph images of a font's atlas, rasterised from each of its files and merged into one array
/// (allocated by the native library, so unloading the font frees it). A fallback file is rasterised at
/// the main font's em size and moved onto its baseline, so mixed text sits on one line.
/// </summary>
static unsafe class AtlasGlyphs
{
    /// <summary>The merged glyphs, or null when no file gave any.</summary>
    public static GlyphInfo* Load(GlyphAtlas atlas, int baseSize, out int count)
    {
        count = 0;
        if (atlas.Sources.Count == 0) return null;
        var main = atlas.Sources[0].Font;
        var pixelsPerEm = baseSize * main.UnitsPerEm / (float)(main.Ascent - main.Descent);
        var mainBaseline = main.Ascent * baseSize / (float)(main.Ascent - main.Descent);
        var parts = new List<(nint Glyphs, int Count)>();
        foreach (var source in atlas.Sources)
        {
            var f = source.Font;
            var size = (int)MathF.Round(pixelsPerEm * (f.Ascent - f.Descent) / f.UnitsPerEm);
            var shift = (int)MathF.Round(mainBaseline - f.Ascent * size / (float)(f.Ascent - f.Descent));
            var glyphs = Rasterise(source.File, size, source.Codepoints);
            if (glyphs is null) continue;
            for (var i = 0; i < source.Codepoints.Length; i++) glyphs[i].OffsetY += shift;
            parts.Add(((nint)glyphs, source.Codepoints.Length));
            count += source.Codepoints.Length;
        }
        if (count == 0) return null;
        var all = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var at = 0;
        foreach (var (glyphs, n) in parts)
        {
            Buffer.MemoryCopy((void*)glyphs, all + at, (count - at) * sizeof(GlyphInfo), n * sizeof(GlyphInfo));
            RL.MemFree((void*)glyphs);
            at += n;
        }
        return all;
    }

    static GlyphInfo* Rasterise(string file, int size, int[] codepoints)
    {
        var bytes = 0;
        var data = RL.LoadFileData(file, ref bytes);
        if (data is null || bytes == 0) return null;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, bytes, size, cps, codepoints.Length, FontType.Default);
        RL.UnloadFileData(data);
        return glyphs;
    }
}
