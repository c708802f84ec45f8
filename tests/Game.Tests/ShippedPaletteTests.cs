/*
 * Loads the levels of three bundles, reduces them to their distinct palettes and measures how far
 * apart the colours in each one look. ShippedPalettes gathers the palettes, AssertApart compares
 * every pair, and Distance turns two colours into one number by way of Linear, Lab and Ciede2000.
 * Passing a vision matrix makes Lab simulate colour blindness first; passing null leaves normal
 * vision. The theory with known values guards the formula itself, since a slip there would make
 * the palette check meaningless.
 */
using System.Numerics;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests;

/// <summary>
/// The shipped palettes keep every group's colour apart: groups get colours in the order they first
/// appear, so any two entries of a palette may meet on one board. Distances are CIEDE2000; colour-blind
/// vision is simulated with the full-severity matrices of Machado, Oliveira and Fernandes (2009).
/// </summary>
public sealed class ShippedPaletteTests
{
    /// <summary>
    /// The limits are inclusive: a pair at exactly 15, or 10 under a simulated deficiency, still
    /// passes.
    /// </summary>
    const double NormalDistance = 15;
    const double ColourBlindDistance = 10;
    /// <summary>
    /// Serves twice: a palette needs at least this many colours, and only this many from its start
    /// are held to the colour-blind limit.
    /// </summary>
    const int MostShown = 5;

    static readonly double[,] Deuteranopia = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    static readonly double[,] Protanopia = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };

    /// <summary>Every distinct palette the shipped bundles use, named by the first level that uses it.</summary>
    static Dictionary<string, IReadOnlyList<Vector4>> ShippedPalettes()
    {
        using var host = new TestHost();
        var palettes = new Dictionary<string, IReadOnlyList<Vector4>>();
        // The key joins the colours in order, so the same colours in another order count as a
        // palette of their own. That matters because the colour-blind check looks only at the
        // first five.
        var seen = new HashSet<string>();
        foreach (var bundle in new[] { ABTest.defaultLevelBundleName, ABTest.rewardedLevelBundleName, "LevelBundle_Test" })
            foreach (var level in LevelBundle.Load(bundle)!.levels)
            {
                var colours = level.colorModel.colorPalette.Select(i => i.color).ToList();
                if (seen.Add(string.Join(";", colours))) palettes[$"{bundle}/{level.templateName}"] = colours;
            }
        return palettes;
    }

    [Fact]
    public void Every_pair_of_colours_is_clearly_distinct_and_the_first_five_also_for_colour_blind_players()
    {
        var palettes = ShippedPalettes();
        // Without this count, bundles that yielded no palettes would let the loop below pass
        // without comparing anything.
        Assert.True(palettes.Count >= 3, $"only {palettes.Count} distinct palettes found");
        foreach (var (level, colours) in palettes)
        {
            Assert.True(colours.Count >= MostShown, $"{level}: only {colours.Count} colours");
            AssertApart(colours, null, NormalDistance, level + "'s palette (normal vision)");
            AssertApart(colours.Take(MostShown).ToList(), Deuteranopia, ColourBlindDistance, level + "'s palette (deuteranopia)");
            AssertApart(colours.Take(MostShown).ToList(), Protanopia, ColourBlindDistance, level + "'s palette (protanopia)");
        }
    }

    [Theory]
    [InlineData("#FF6B6B", "#FF6B6B", null, 0.0)]
    [InlineData("#4CD4A0", "#2EC4B6", null, 11.5)]  // the mint and teal that were hard to tell apart
    [InlineData("#000000", "#FFFFFF", null, 100.0)]
    [InlineData("#FFB347", "#F9D65C", "deuteranopia", 4.7)]
    public void TheDistanceMatchesKnownValues(string a, string b, string? vision, double expected)
    {
        var m = vision == "deuteranopia" ? Deuteranopia : null;
        // The last argument is a number of decimals: both sides are rounded to one place before
        // they are compared.
        Assert.Equal(expected, Distance(Parse(a), Parse(b), m), 1);
    }

    static void AssertApart(IReadOnlyList<Vector4> colours, double[,]? vision, double minimum, string what)
    {
        // Starting j after i visits each pair once and never compares a colour with itself, which
        // would give 0 and fail. Five colours make 10 pairs.
        for (var i = 0; i < colours.Count; i++)
            for (var j = i + 1; j < colours.Count; j++)
            {
                var d = Distance(colours[i], colours[j], vision);
                Assert.True(d >= minimum, $"{what}: entries {i} and {j} differ by ΔE {d:0.0}, under {minimum}");
            }
    }

    static Vector4 Parse(string hex) => ColorModel.TryParseHex(hex, out var c) ? c : throw new FormatException(hex);

    static double Distance(Vector4 a, Vector4 b, double[,]? vision) => Ciede2000(Lab(a, vision), Lab(b, vision));

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1. The matrices in Lab work on linear light,
    /// so raw channel values would give wrong distances.
    /// </summary>
    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static (double L, double A, double B) Lab(Vector4 colour, double[,]? vision)
    {
        // Alpha (W) is left out, so two colours that differ only in opacity have distance 0.
        double[] rgb = [Linear(colour.X), Linear(colour.Y), Linear(colour.Z)];
        if (vision is not null)
            rgb = Enumerable.Range(0, 3).Select(i => Math.Clamp(vision[i, 0] * rgb[0] + vision[i, 1] * rgb[1] + vision[i, 2] * rgb[2], 0, 1)).ToArray();
        // Dividing by the white point makes white come out as x = y = z = 1, hence L 100 with A
        // and B at about 0. Y needs no divisor because its weights already add up to 1.
        var x = (0.4124564 * rgb[0] + 0.3575761 * rgb[1] + 0.1804375 * rgb[2]) / 0.95047;
        var y = 0.2126729 * rgb[0] + 0.7151522 * rgb[1] + 0.0721750 * rgb[2];
        var z = (0.0193339 * rgb[0] + 0.1191920 * rgb[1] + 0.9503041 * rgb[2]) / 1.08883;
        // The straight line replaces the cube root near black, and the two meet at the threshold:
        // both give 24/116, about 0.207.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    static double Ciede2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        // Degrees from 0 up to 360. A grey has no hue and gets 0, which the mean hue below relies
        // on.
        static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        var cBar = (Math.Sqrt(p.A * p.A + p.B * p.B) + Math.Sqrt(q.A * q.A + q.B * q.B)) / 2;
        // Stretches the A axis for dull colours: g is 0.5 for two greys and nears 0 as chroma
        // grows.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cBar, 7) / (Math.Pow(cBar, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1 = Math.Sqrt(a1 * a1 + p.B * p.B), c2 = Math.Sqrt(a2 * a2 + q.B * q.B);
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);
        var dL = q.L - p.L;
        var dC = c2 - c1;
        // Takes the short way round the hue circle: from 350 to 10 the raw difference is -340,
        // which becomes 20. With a grey in the pair there is no hue difference to count.
        var dh = c1 * c2 == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        var dH = 2 * Math.Sqrt(c1 * c2) * Math.Sin(Rad(dh / 2));
        var lBar = (p.L + q.L) / 2;
        var cBarP = (c1 + c2) / 2;
        // The mean hue also has to wrap: 350 and 10 give 0, not 180. If one colour is grey its hue
        // is 0, so the sum is simply the other colour's hue.
        var hBar = c1 * c2 == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hBar - 30)) + 0.24 * Math.Cos(Rad(2 * hBar)) + 0.32 * Math.Cos(Rad(3 * hBar + 6)) - 0.20 * Math.Cos(Rad(4 * hBar - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cBarP, 7) / (Math.Pow(cBarP, 7) + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lBar - 50, 2) / Math.Sqrt(20 + Math.Pow(lBar - 50, 2));
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        // Couples chroma and hue differences around hue 275, where dTheta peaks at 30; far from
        // there it is nearly zero.
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
