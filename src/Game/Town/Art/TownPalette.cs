/*
 * Defines the colours shared by the town's art as static readonly fields, each parsed from a hex
 * string once, when the type is initialised. Nothing here is computed from anything else, so
 * changing one string changes one colour and leaves its relatives alone. Should a parse throw, the
 * type initialiser fails and each use of the palette throws too, not just the use of the bad
 * entry.
 */
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The town's colours: pastel walls, candy roofs, fresh grass and sea.</summary>
public static class TownPalette
{
    public static readonly Color Grass = Color.ParseHex("#8FD67A");
    /// <summary>
    /// A Dark or Deep entry is lower than its base in all three channels, so it reads as the base
    /// in shade: Grass is 143, 214, 122 and this is 108, 191, 98. Keep that relation when retuning
    /// a pair.
    /// </summary>
    public static readonly Color GrassDark = Color.ParseHex("#6CBF62");
    public static readonly Color Soil = Color.ParseHex("#C99366");
    public static readonly Color SoilDark = Color.ParseHex("#A8744E");
    public static readonly Color Sea = Color.ParseHex("#7CCFEA");
    public static readonly Color SeaDeep = Color.ParseHex("#5DB6DA");
    public static readonly Color Sand = Color.ParseHex("#F3DFB0");
    public static readonly Color Path = Color.ParseHex("#F1E2C2");
    public static readonly Color Paving = Color.ParseHex("#E6DDCF");
    public static readonly Color Stone = Color.ParseHex("#C9C4BE");
    public static readonly Color StoneDark = Color.ParseHex("#9E9891");
    public static readonly Color Water = Color.ParseHex("#6EC8F0");
    public static readonly Color Wood = Color.ParseHex("#B9825A");
    public static readonly Color WoodDark = Color.ParseHex("#8C5E3C");
    public static readonly Color Leaf = Color.ParseHex("#5DBB63");
    public static readonly Color LeafLight = Color.ParseHex("#86D46B");
    public static readonly Color Pine = Color.ParseHex("#3FA26B");

    public static readonly Color Cream = Color.ParseHex("#FFF3DF");
    public static readonly Color Pink = Color.ParseHex("#FFD3DE");
    public static readonly Color Mint = Color.ParseHex("#CDF3E1");
    public static readonly Color SkyWall = Color.ParseHex("#D6EAFF");
    public static readonly Color Lemon = Color.ParseHex("#FFEDB0");
    public static readonly Color Lilac = Color.ParseHex("#E7DEFA");
    /// <summary>
    /// Slightly off white at 251, 250, 247, so it stays distinct from Frame, which is full 255 in
    /// each channel.
    /// </summary>
    public static readonly Color White = Color.ParseHex("#FBFAF7");

    public static readonly Color Coral = Color.ParseHex("#FF7B6B");
    public static readonly Color Amber = Color.ParseHex("#FFB347");
    public static readonly Color Teal = Color.ParseHex("#2EC4B6");
    public static readonly Color Blue = Color.ParseHex("#5B8DEF");
    public static readonly Color Violet = Color.ParseHex("#9B7BFF");
    public static readonly Color Red = Color.ParseHex("#E8584F");
    public static readonly Color Slate = Color.ParseHex("#6F7F99");
    public static readonly Color Gold = Color.ParseHex("#FFC83D");
    public static readonly Color Brick = Color.ParseHex("#C8684F");

    public static readonly Color Pane = Color.ParseHex("#5C6F93");
    public static readonly Color Frame = Color.ParseHex("#FFFFFF");
    public static readonly Color Door = Color.ParseHex("#9A6444");
}
