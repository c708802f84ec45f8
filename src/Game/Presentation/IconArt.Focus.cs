using BlobMerge.Engine;

namespace Sorvelle;

public static partial class IconArt
{
    /// <summary>
    /// The keyboard's selection ring: a white band inside a dark one, so it stands out on every bubble colour,
    /// on the pale board and in every palette.
    /// </summary>
    public static Sprite SelectionRing => Get("selection_ring", p =>
    {
        var r = p.Length();
        var dark = Coverage(MathF.Abs(r - 0.44f) - 0.055f);
        var light = Coverage(MathF.Abs(r - 0.425f) - 0.018f);
        var c = UiPalette.Ink;
        return new Color(c.R + (1 - c.R) * light, c.G + (1 - c.G) * light, c.B + (1 - c.B) * light, MathF.Max(dark, light));
    });
}
