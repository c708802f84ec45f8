/*
 * Turns the bytes of a font file into a map from characters to glyphs, the glyphs' advance widths
 * and the vertical metrics. Read loads the file and Parse reports damage as a null result with a
 * reason, while ParseChecked does the work and throws DamagedFont at the first check that fails.
 * ParseChecked first checks each entry of the table directory against the file length, and the
 * later steps rely on that when they slice tables by offset. Numbers are read big-endian through
 * Slice, which checks its range first. An instance does not change after construction.
 */
using System.Buffers.Binary;

namespace BlobMerge.Engine.UI;

/// <summary>
/// What the game needs to know of a TrueType or OpenType file before the native rasteriser sees it:
/// the characters it maps and its vertical metrics. The native reader trusts every offset in the file,
/// so a truncated or damaged font aborts the process; <see cref="Read"/> checks that each table it will
/// follow lies inside the file and answers null, with the reason, otherwise.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Character to glyph index. Both cmap readers leave out glyph 0 and indexes at or above the
    /// glyph count.
    /// </summary>
    readonly Dictionary<int, int> _glyphs;
    /// <summary>
    /// One advance per 'hmtx' metric, possibly fewer than there are glyphs; later glyphs share the
    /// last one. With 3 metrics, glyph 10 uses index 2. Never empty, as a metric count of 0 is
    /// rejected.
    /// </summary>
    readonly ushort[] _advances;

    FontFile(Dictionary<int, int> glyphs, ushort[] advances, int unitsPerEm, int ascent, int descent)
    {
        _glyphs = glyphs;
        _advances = advances;
        Codepoints = glyphs.Keys.ToHashSet();
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>The characters the font has a glyph for (glyph 0, the missing-glyph box, excluded).</summary>
    public IReadOnlySet<int> Codepoints { get; }

    /// <summary>
    /// Between 16 and 16384. Dividing an advance or a metric by it and multiplying by the font size
    /// gives the scaled length.
    /// </summary>
    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    public bool Covers(int codepoint) => Codepoints.Contains(codepoint);

    /// <summary>How far a character moves the pen, in font units; 0 for one the font lacks.</summary>
    public int Advance(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var glyph) ? _advances[Math.Min(glyph, _advances.Length - 1)] : 0;

    /// <summary>Reads a font file; null, with a problem that completes "the font …", when it is missing, unreadable or damaged.</summary>
    public static FontFile? Read(string path, out string problem)
    {
        byte[]? data;
        try { data = SafeFile.ReadRegular(path, ResourceStore.MaxFileBytes, out problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
            return null;
        }
        // The problem was already set by ReadRegular.
        if (data is null) return null;
        return Parse(data, out problem);
    }

    /// <summary>Parses the bytes of a font file; null, with the reason, when a table the rasteriser reads is missing or runs past the end.</summary>
    public static FontFile? Parse(ReadOnlySpan<byte> data, out string problem)
    {
        problem = "";
        try { return ParseChecked(data); }
        catch (DamagedFont e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Its message becomes the problem text, so it must begin with a verb that can follow the
    /// font's name. Parse catches only this type.
    /// </summary>
    sealed class DamagedFont(string message) : Exception(message);

    static FontFile ParseChecked(ReadOnlySpan<byte> data)
    {
        var version = U32(data, 0);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) throw new DamagedFont("is not a TrueType or OpenType font");
        int tableCount = U16(data, 4);
        if (tableCount == 0) throw new DamagedFont("has no tables");
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            // A 12-byte header precedes 16-byte records, so record 2 starts at byte 44.
            var record = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(Slice(data, record, 4));
            var offset = U32(data, record + 8);
            var length = U32(data, record + 12);
            // Added as 64-bit numbers, since a 32-bit sum could wrap: 0xFFFFFFF0 + 0x20 would
            // become 0x10 and pass. Passing also means both values fit the int casts below.
            if ((ulong)offset + length > (ulong)data.Length) throw new DamagedFont($"is cut short: its '{tag.TrimEnd()}' table runs past the end of the file");
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(required)) throw new DamagedFont($"has no '{required}' table");

        var head = Table(data, tables, "head", 54);
        if (U32(head, 12) != 0x5F0F3CF5u) throw new DamagedFont("has a damaged 'head' table");
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) throw new DamagedFont("has a damaged 'head' table (units per em)");
        // Selects 4-byte 'loca' entries; any other value is read as 2-byte ones.
        var longOffsets = I16(head, 50) == 1;

        var hhea = Table(data, tables, "hhea", 36);
        int ascent = I16(hhea, 4);
        int descent = I16(hhea, 6);
        int metrics = U16(hhea, 34);
        int glyphCount = U16(Table(data, tables, "maxp", 6), 4);
        if (glyphCount == 0 || metrics == 0 || metrics > glyphCount) throw new DamagedFont("has damaged glyph counts");
        if (tables["hmtx"].Length < metrics * 4) throw new DamagedFont("is cut short: its 'hmtx' table is too small");

        // The trailing space in 'CFF ' belongs to the tag, as table tags have four characters.
        if (tables.ContainsKey("glyf")) CheckOutlines(data, tables, glyphCount, longOffsets);
        else if (!tables.ContainsKey("CFF ")) throw new DamagedFont("has no glyph outlines ('glyf' or 'CFF ')");
        else if (tables["CFF "].Length < 4) throw new DamagedFont("has a damaged 'CFF ' table");

        var codepoints = ReadCmap(Table(data, tables, "cmap", 4), glyphCount);
        var hmtx = Table(data, tables, "hmtx", metrics * 4);
        var advances = new ushort[metrics];
        // Each metric is 4 bytes and only its first two, the advance, are kept.
        for (var g = 0; g < metrics; g++) advances[g] = U16(hmtx, g * 4);
        return new FontFile(codepoints, advances, unitsPerEm, ascent, descent);
    }

    /// <summary>Every glyph's outline offset must fall inside the outline table, in order.</summary>
    static void CheckOutlines(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, int glyphCount, bool longOffsets)
    {
        if (!tables.ContainsKey("loca")) throw new DamagedFont("has no 'loca' table");
        var entry = longOffsets ? 4 : 2;
        // One entry more than there are glyphs, because a glyph ends where the next begins. 100
        // glyphs with short offsets need 202 bytes.
        var loca = Table(data, tables, "loca", (glyphCount + 1) * entry);
        var glyfLength = (long)tables["glyf"].Length;
        long previous = 0;
        for (var g = 0; g <= glyphCount; g++)
        {
            // Short entries store half the byte offset, so 50 means byte 100.
            long at = longOffsets ? U32(loca, g * 4) : U16(loca, g * 2) * 2L;
            // Equal neighbours are accepted: they mark a glyph without an outline, such as a
            // space.
            if (at < previous || at > glyfLength) throw new DamagedFont("is cut short: a glyph lies outside its 'glyf' table");
            previous = at;
        }
    }

    /// <summary>The Unicode characters of the best Unicode subtable (format 12 for all planes, else 4 for the first).</summary>
    static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        int count = U16(cmap, 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + i * 8;
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            var offset = (int)Math.Min(U32(cmap, record + 4), int.MaxValue);
            if (offset + 2 > cmap.Length) throw new DamagedFont("is cut short: a 'cmap' subtable runs past the end");
            int format = U16(cmap, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            // Rank 0 is never chosen, and between equal ranks the first subtable stays.
            if (rank > bestRank) (best, bestRank) = (offset, rank);
        }
        if (best < 0) throw new DamagedFont("maps no Unicode characters");
        var codepoints = new Dictionary<int, int>();
        if (bestRank == 2) ReadFormat12(cmap[best..], glyphCount, codepoints);
        else ReadFormat4(cmap[best..], glyphCount, codepoints);
        return codepoints;
    }

    static void ReadFormat4(ReadOnlySpan<byte> sub, int glyphCount, Dictionary<int, int> codepoints)
    {
        int length = U16(sub, 2);
        if (length > sub.Length) throw new DamagedFont("is cut short: its 'cmap' runs past the end");
        // Later reads are held to the subtable's declared length, not just to the end of the
        // table.
        sub = sub[..length];
        // The field holds twice the segment count. Four parallel arrays follow, with 2 bytes of
        // padding after the first: 3 segments put them at 14, 22, 28 and 34.
        var segments = U16(sub, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + s * 2);
            int start = U16(sub, starts + s * 2);
            int delta = U16(sub, deltas + s * 2);
            int rangeOffset = U16(sub, rangeOffsets + s * 2);
            // 0xFFFF is skipped, as it marks the closing segment and is no character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536, which lets a delta act as negative: 65 + 65507 gives
                // glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry. With the array
                    // at 34, segment 1, range offset 4 and the third character, the glyph is at 34
                    // + 2 + 4 + 4 = 44.
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(sub, at);
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // A glyph the font does not have drops the character without failing the font.
                // When segments overlap, the first mapping wins.
                if (glyph != 0 && glyph < glyphCount) codepoints.TryAdd(c, glyph);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> sub, int glyphCount, Dictionary<int, int> codepoints)
    {
        var groups = U32(sub, 12);
        // Computed in 64 bits so a huge group count cannot wrap. It also keeps the count small
        // enough for the int cast in the loop.
        if (16 + (ulong)groups * 12 > (ulong)sub.Length) throw new DamagedFont("is cut short: its 'cmap' runs past the end");
        for (var g = 0; g < (int)groups; g++)
        {
            var at = 16 + g * 12;
            var start = U32(sub, at);
            var end = U32(sub, at + 4);
            var glyph = U32(sub, at + 8);
            // The upper limit is the last Unicode character, which also bounds the loop over a
            // group.
            if (end < start || end > 0x10FFFF) throw new DamagedFont("has a damaged 'cmap' table");
            // Characters and glyphs rise together: a group starting at 0x4E00 with glyph 500 gives
            // 0x4E02 glyph 502.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < glyphCount) codepoints.TryAdd((int)c, (int)glyph);
        }
    }

    /// <summary>
    /// The tag must already be known to be present, and the directory check has placed the table
    /// inside the file. The least length covers the fixed fields the caller reads.
    /// </summary>
    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int least)
    {
        var (offset, length) = tables[tag];
        if (length < least) throw new DamagedFont($"is cut short: its '{tag.TrimEnd()}' table is too small");
        return data.Slice(offset, length);
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int at, int count) =>
        at >= 0 && at + count <= data.Length ? data.Slice(at, count) : throw new DamagedFont("is cut short");

    static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(data, at, 4));

    static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(data, at, 2));

    static short I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(Slice(data, at, 2));
}
