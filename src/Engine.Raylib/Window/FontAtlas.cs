using Raylib_cs;
using GlyphAtlas = BlobMerge.Engine.UI.GlyphAtlas;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace BlobMerge.Engine.Raylib;

/// <summary>The plain glyph atlas of a font's files, as labels without a distance outline are drawn from.</summary>
public static unsafe class FontAtlas
{
    /// <summary>Glyphs are rasterised at this size and scaled (with mipmaps) to any other.</summary>
    public const int BaseSize = 96;

    const int Padding = 4;

    /// <summary>The atlas, trilinear with mipmaps; null when the font's glyphs cannot be loaded.</summary>
    public static RlFont? Load(GlyphAtlas glyphAtlas) => Make(glyphAtlas, Padding, null);

    /// <summary>
    /// The glyphs of a font's files packed into one texture, trilinear with mipmaps, <paramref name="padding"/>
    /// pixels around each; <paramref name="finish"/> may rewrite the packed image before it is uploaded.
    /// Null when the font's glyphs cannot be loaded.
    /// </summary>
    internal static RlFont? Make(GlyphAtlas glyphAtlas, int padding, ImageStep? finish)
    {
        var glyphs = AtlasGlyphs.Load(glyphAtlas, BaseSize, out var count);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(glyphs, &recs, count, BaseSize, padding, 0);
        finish?.Invoke(ref image);
        var font = new RlFont
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(image),
        };
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    internal delegate void ImageStep(ref Image image);
}
