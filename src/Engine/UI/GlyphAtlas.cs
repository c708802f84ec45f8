using System.Globalization;

namespace BlobMerge.Engine.UI;

/// <summary>A font file and the characters the atlas takes from it.</summary>
public sealed record GlyphSource(string File, FontFile Font, int[] Codepoints);

/// <summary>
/// Which characters a font's atlas holds and which file draws each: the main font first, then the
/// fallback fonts for what it lacks (the Japanese and Chinese texts, some symbols). A character that no
/// file has is drawn as the atlas's "?"; the first time one is drawn it is logged with its code.
/// </summary>
public sealed class GlyphAtlas
{
    readonly HashSet<int> _all;
    readonly HashSet<int> _reported = new();

    GlyphAtlas(IReadOnlyList<GlyphSource> sources, HashSet<int> all)
    {
        Sources = sources;
        _all = all;
    }

    /// <summary>The files of the atlas, main font first; empty for the backend's built-in font.</summary>
    public IReadOnlyList<GlyphSource> Sources { get; }

    /// <summary>Printable ASCII, Latin-1 and the symbols drawn by the code; the shown texts' characters and the fallbacks' add to them.</summary>
    public static IEnumerable<int> BaseCodepoints()
    {
        for (var c = 32; c < 127; c++) yield return c;
        for (var c = 160; c < 256; c++) yield return c;
        foreach (var c in new[] { 0x25CF, 0x221E, 0x2026, 0x2022, 0x00D7, 0x203A }) yield return c;
    }

    /// <summary>The built-in font of the backend: printable ASCII only.</summary>
    public static GlyphAtlas BuiltIn() => new([], Enumerable.Range(32, 95).ToHashSet());

    /// <summary>The atlas of a main font and its fallbacks, holding the base set and <paramref name="shown"/>, the characters of every text the game can show.</summary>
    public static GlyphAtlas Build(string file, FontFile font, IEnumerable<(string File, FontFile Font)> fallbacks, string shown = "")
    {
        var files = new List<(string File, FontFile Font)> { (file, font) };
        files.AddRange(fallbacks);
        var wanted = new SortedSet<int>(BaseCodepoints());
        foreach (var rune in shown.EnumerateRunes())
            if (rune.Value >= 32) wanted.Add(rune.Value);
        foreach (var (_, f) in files.Skip(1)) wanted.UnionWith(f.Codepoints);
        var taken = new List<int>[files.Count];
        for (var i = 0; i < files.Count; i++) taken[i] = new List<int>();
        var all = new HashSet<int>();
        foreach (var c in wanted)
        {
            var owner = files.FindIndex(f => f.Font.Covers(c));
            if (owner < 0) continue;
            taken[owner].Add(c);
            all.Add(c);
        }
        var sources = new List<GlyphSource>();
        for (var i = 0; i < files.Count; i++)
            if (taken[i].Count > 0) sources.Add(new GlyphSource(files[i].File, files[i].Font, taken[i].ToArray()));
        return new GlyphAtlas(sources, all);
    }

    public bool Contains(int codepoint) => _all.Contains(codepoint);

    /// <summary>
    /// The main font's part of the atlas alone. The outlined (distance-field) atlas holds only these: outlined
    /// labels are numbers and short titles, and thousands of fallback glyphs would cost seconds and hundreds
    /// of megabytes to turn into distances. Outlined text beyond it is drawn the plain way.
    /// </summary>
    public GlyphAtlas MainOnly => _mainOnly ??= Sources.Count == 0 ? this : new GlyphAtlas([Sources[0]], Sources[0].Codepoints.ToHashSet());

    GlyphAtlas? _mainOnly;

    /// <summary>Whether every drawn character of a text is in the atlas.</summary>
    public bool ContainsAll(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_all.Contains(rune.Value)) return false;
        return true;
    }

    /// <summary>The characters of a text the atlas cannot draw (line breaks and other controls are not drawn).</summary>
    public IEnumerable<int> Missing(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_all.Contains(rune.Value)) yield return rune.Value;
    }

    /// <summary>Logs each character of a drawn text that the atlas lacks, once per character for the run.</summary>
    public void ReportMissing(string text, Logger log)
    {
        foreach (var c in text)
        {
            if (c < 127 && c >= 32) continue;
            foreach (var missing in Missing(text))
                if (_reported.Add(missing))
                    log.Warning(string.Format(CultureInfo.InvariantCulture, "The font has no glyph for U+{0:X4} ('{1}'); it is drawn as '?'.", missing, char.ConvertFromUtf32(missing)));
            return;
        }
    }
}
