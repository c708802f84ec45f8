/*
 * Carries colours as four unclamped floats through blending and converts them to and from bytes
 * and hex text. Arithmetic may leave 0–1, and such values survive until ToByte clamps them, so
 * ToHex loses them. Both parsers share TryParseHex, which packs the digits into one RGBA integer
 * before splitting it into channels.
 */
using System.Globalization;
using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>An RGBA colour in floats. Arithmetic is per channel and never clamps; clamping happens when drawn.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>
    /// Equals default(Color), because the alpha default of 1 applies only when the constructor is
    /// called.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too: White * 0.5f is half transparent as well as grey. Use WithAlpha to change
    /// opacity alone.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator *(float s, Color a) => a * s;
    public static Color operator /(Color a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>From 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A channel as a byte, clamped to 0–255 and rounded.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Only t is limited, so the result stays between a and b even when those lie outside 0–1.
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set first, so a failed parse leaves the caller with white.
        color = White;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length is not (6 or 8)) return false;
        // This style admits hex digits only, so signs, spaces and "0x" fail.
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends opaque alpha so both lengths share one layout: FF8000 becomes FF8000FF.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour; throws <see cref="FormatException"/> naming the text when it is not one.</summary>
    public static Color ParseHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB");

    /// <summary>
    /// Alpha is written only below 1: 0.5 gives 127.5, rounded to 128, so "80".
    /// </summary>
    public string ToHex() => $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}" + (A >= 1f ? "" : $"{ToByte(A):X2}");

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
