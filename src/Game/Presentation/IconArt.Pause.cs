/*
 * Draws the pause icon from signed distances and caches it through Get.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

public static partial class IconArt
{
    /// <summary>Two rounded upright bars.</summary>
    public static Sprite Pause => Get("pause", p =>
    {
        // Subtracting 0.03 rounds and widens each bar: half-width 0.07 becomes 0.1.
        var bars = MathF.Min(Box(p - new Vector2(-0.13f, 0), new Vector2(0.07f, 0.27f)), Box(p - new Vector2(0.13f, 0), new Vector2(0.07f, 0.27f))) - 0.03f;
        return Fill(UiPalette.Ink, bars);
    });
}
