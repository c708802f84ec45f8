using System.Globalization;
using System.Numerics;

namespace Sorvelle;

/// <summary>
/// A level's ordered palette (RGBA, 0 … 1 per channel). Lookups never fail: outside the palette, or with
/// an empty one, they answer <see cref="Fallback"/>, opaque magenta, so a misconfigured palette shows
/// up on screen instead of stopping the level.
/// </summary>
public sealed class ColorModel
{
    public static readonly Vector4 Fallback = new(1, 0, 1, 1);

    public sealed class Info
    {
        public Vector4 _color = Vector4.One;

        public Info() { }
        public Info(Vector4 color) => _color = color;

        public Vector4 color => _color;
    }

    readonly List<Info> _colorPalette = new();

    public ColorModel() { }
    public ColorModel(IEnumerable<Vector4> colors) => _colorPalette.AddRange(colors.Select(c => new Info(c)));

    public IReadOnlyList<Info> colorPalette => _colorPalette;

    /// <summary>Entry v − 1: merge value 1 takes the first colour.</summary>
    public Vector4 GetColorByMergeValue(int mergeValue)
    {
        var index = (long)mergeValue - 1;
        return index >= 0 && index < _colorPalette.Count ? _colorPalette[(int)index].color : Fallback;
    }

    /// <summary>
    /// The entry at |n| modulo the palette length, as codes and blob groups pick their colours.
    /// Computed in 64 bits so that int.MinValue has a magnitude too.
    /// </summary>
    public Vector4 GetColorCyclic(int n) =>
        _colorPalette.Count == 0 ? Fallback : _colorPalette[(int)(Math.Abs((long)n) % _colorPalette.Count)].color;

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Vector4 color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
        return true;
    }
}
