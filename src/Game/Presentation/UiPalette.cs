using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Colours the game's screens share, so a change of the look is one edit.</summary>
public static class UiPalette
{
    /// <summary>The dark violet of text and icons on light panels; softer than black on the pastel board.</summary>
    public static readonly Color Ink = new(0.25f, 0.22f, 0.3f);
}
