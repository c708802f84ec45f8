using System.Buffers.Binary;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Converts a label's font size (the font's em) into the size the rasteriser takes, which is the
/// height from the font's ascender to its descender: drawn as is, a label would stand about three
/// quarters of its design size.
/// </summary>
public static class FontMetrics
{
    static readonly Dictionary<string, float> Scales = new(StringComparer.Ordinal);

    /// <summary>Rasteriser size per unit of em of a loaded font: 1 when it fell back to the built-in font.</summary>
    public static float PixelHeightPerEm(RlFont loaded, Engine.UI.Font font) =>
        loaded.Texture.Id == RL.GetFontDefault().Texture.Id ? 1f : PixelHeightPerEm(font.FilePath);

    /// <summary>Rasteriser size per unit of em for a font file; 1 for the built-in font or a file whose tables cannot be read.</summary>
    public static float PixelHeightPerEm(string? ttfPath)
    {
        if (ttfPath is null) return 1f;
        lock (Scales)
        {
            if (Scales.TryGetValue(ttfPath, out var known)) return known;
            float scale;
            try { scale = Read(File.ReadAllBytes(ttfPath)) ?? 1f; }
            catch (IOException) { scale = 1f; }
            catch (UnauthorizedAccessException) { scale = 1f; }
            return Scales[ttfPath] = scale;
        }
    }

    /// <summary>(ascender − descender) / units per em from the head and hhea tables, or null when they are missing or nonsensical.</summary>
    public static float? Read(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int? head = null, hhea = null;
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + 16 * i;
            if (entry + 16 > ttf.Length) return null;
            var tag = ttf.Slice(entry, 4);
            var offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(ttf[(entry + 8)..]), int.MaxValue);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head is not { } h || hhea is not { } hh || h > ttf.Length - 20 || hh > ttf.Length - 8) return null;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(ttf[(h + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hh + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(ttf[(hh + 6)..]);
        var height = ascender - descender;
        if (unitsPerEm <= 0 || height <= 0) return null;
        var scale = (float)height / unitsPerEm;
        return scale is > 0.5f and < 4f ? scale : null;
    }
}
