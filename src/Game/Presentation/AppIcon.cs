using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The game's icon, drawn as its bubbles are: two soft bubbles of the classic palette melting into
/// one, shaded towards a highlight at the upper left, on a clear background. Drawn from distances,
/// so every size (the window's, the desktop's 16 to 512 pixels) is sharp.
/// </summary>
public static class AppIcon
{
    static readonly Color Coral = Color.ParseHex("#F86866");
    static readonly Color Sky = Color.ParseHex("#4DB7FE");
    static readonly Color Rim = Color.ParseHex("#3A2F4A");

    /// <summary>The icon at a size, top row first.</summary>
    public static Color[] Pixels(int size)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Pixel centres in −0.5…0.5, y up.
                var p = new Vector2((x + 0.5f) / size - 0.5f, 0.5f - (y + 0.5f) / size);
                pixels[y * size + x] = Shade(p, size);
            }
        return pixels;
    }

    static Color Shade(Vector2 p, int size)
    {
        var big = (p - new Vector2(-0.07f, -0.06f)).Length() - 0.34f;
        var small = (p - new Vector2(0.24f, 0.25f)).Length() - 0.19f;
        var blob = SmoothMin(big, small, 0.08f);
        var pixel = 1f / size;
        var coverage = Math.Clamp(0.5f - blob / pixel, 0f, 1f);
        if (coverage <= 0) return new Color(0, 0, 0, 0);
        // Each bubble keeps its colour; the neck between them blends the two.
        var mix = Math.Clamp(0.5f + (big - small) / 0.16f, 0f, 1f);
        var body = Color.Lerp(Coral, Sky, mix);
        var shade = 0.78f + 0.22f * (1 - Math.Clamp((p - new Vector2(-0.2f, 0.12f)).Length() / 0.6f, 0, 1));
        var c = new Color(body.R * shade, body.G * shade, body.B * shade);
        var glow = MathF.Max(0, 1 - (p - new Vector2(-0.2f, 0.1f)).Length() / 0.13f);
        c = Color.Lerp(c, Color.White, glow * 0.85f);
        // A dark rim a few percent wide, at least a pixel, so the shape reads on light and dark panels.
        var rimWidth = MathF.Max(0.025f, 1.2f * pixel);
        var rim = Math.Clamp((blob + rimWidth) / pixel + 0.5f, 0f, 1f);
        c = Color.Lerp(c, Rim, rim * 0.85f);
        return c.WithAlpha(coverage);
    }

    static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }
}
