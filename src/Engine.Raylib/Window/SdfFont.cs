using BlobMerge.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// A signed-distance atlas of a font, made once (on first use) from the font file: the glyphs are
/// rasterised at the plain atlas's size, so they place exactly as measured, with wide padding, and each
/// texel's alpha holds its distance to the glyph's edge (0.5 on the edge, rising inside, falling outside
/// over <see cref="Spread"/> pixels). A shader then draws fill and outline, of any width up to the
/// spread, in one pass.
/// </summary>
public static unsafe class SdfFont
{
    public const int BaseSize = FontAtlas.BaseSize;

    /// <summary>Distances are kept up to this many atlas pixels either side of the edge (an eighth of the size).</summary>
    public const int Spread = 12;

    const int Padding = Spread + 2;

    /// <summary>The distance atlas of a font's files, or null when it cannot be made.</summary>
    public static RlFont? Load(GlyphAtlas glyphAtlas) => FontAtlas.Make(glyphAtlas, Padding, ToDistanceAtlas);

    static void ToDistanceAtlas(ref Raylib_cs.Image atlas)
    {
        RL.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        ToDistances((byte*)atlas.Data, atlas.Width, atlas.Height);
    }

    /// <summary>
    /// Rewrites an RGBA atlas of white glyphs with coverage in alpha into white with distance in alpha:
    /// exact Euclidean distances between texel centres to the nearest texel of the other side, less half
    /// a texel to reach its edge; texels the glyph's edge crosses take the distance their coverage gives.
    /// </summary>
    static void ToDistances(byte* rgba, int width, int height)
    {
        var n = width * height;
        var toGlyph = new double[n];
        var toBackground = new double[n];
        for (var i = 0; i < n; i++)
        {
            var covered = rgba[i * 4 + 3] >= 128;
            toGlyph[i] = covered ? 0 : Far;
            toBackground[i] = covered ? Far : 0;
        }
        SquaredDistances(toGlyph, width, height);
        SquaredDistances(toBackground, width, height);
        for (var i = 0; i < n; i++)
        {
            var coverage = rgba[i * 4 + 3] / 255.0;
            // Positive outside the glyph, in texels.
            var d = toGlyph[i] > 0 ? Math.Sqrt(toGlyph[i]) - 0.5 : 0.5 - Math.Sqrt(toBackground[i]);
            if (coverage > 0 && coverage < 1) d = 0.5 - coverage;
            var value = Math.Clamp(0.5 - d / (2.0 * Spread), 0, 1);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = (byte)Math.Round(value * 255);
        }
    }

    /// <summary>Larger than any squared distance in an atlas, small enough to keep doubles exact.</summary>
    const double Far = 1e12;

    /// <summary>Squared distance transform of a grid (Felzenszwalb and Huttenlocher): columns, then rows, in place.</summary>
    static void SquaredDistances(double[] grid, int width, int height)
    {
        var longest = Math.Max(width, height);
        var f = new double[longest];
        var d = new double[longest];
        var v = new int[longest];
        var z = new double[longest + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) f[y] = grid[y * width + x];
            Transform1D(f, d, v, z, height);
            for (var y = 0; y < height; y++) grid[y * width + x] = d[y];
        }
        for (var y = 0; y < height; y++)
        {
            Array.Copy(grid, y * width, f, 0, width);
            Transform1D(f, d, v, z, width);
            Array.Copy(d, 0, grid, y * width, width);
        }
    }

    /// <summary>The lower envelope of the parabolas rooted at each sample: d[q] = min over p of (q − p)² + f[p].</summary>
    static void Transform1D(double[] f, double[] d, int[] v, double[] z, int n)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            double s;
            while (true)
            {
                var p = v[k];
                s = (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
                if (s > z[k]) break;
                k--;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }
}
