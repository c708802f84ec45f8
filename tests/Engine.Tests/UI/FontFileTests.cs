/*
 * Checks the font file reader against the two shipped fonts and against damaged copies of them.
 * The good files must report sensible metrics and split the characters between them, main font
 * first and fallback for the rest. The damaged ones must give null together with a reason, which
 * the tests compare by its wording.
 */
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class FontFileTests
{
    static string Shipped(string relative) => Path.Combine(ResourceStore.LocateContentRoot(), relative);

    public static TheoryData<string> ShippedFonts => new() { Font.DefaultPath, Font.FallbackPaths[0] };

    [Fact]
    public void The_main_font_maps_latin_and_its_symbols_but_not_the_japanese_texts()
    {
        var font = FontFile.Read(Shipped(Font.DefaultPath), out var problem);

        // The reader's reason doubles as the failure message, so a font that does not load says
        // why.
        Assert.True(font is not null, problem);
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.True(font.Ascent > 0 && font.Descent < 0);
        foreach (var c in "Az09é∞…›×") Assert.True(font.Covers(c), $"U+{(int)c:X4}");
        Assert.False(font.Covers('●'));
        Assert.False(font.Covers('デ'));
    }

    [Fact]
    public void The_fallback_font_maps_the_characters_the_main_font_lacks()
    {
        var font = FontFile.Read(Shipped(Font.FallbackPaths[0]), out var problem);

        Assert.True(font is not null, problem);
        foreach (var c in "●デ読络") Assert.True(font.Covers(c), $"U+{(int)c:X4}");
        Assert.False(font.Covers('A'));
    }

    /// <summary>
    /// Cuts at the header, inside the table directory, inside the tables and one byte short of the end of
    /// its tables' data (a file may end in padding after its last table, which a cut may lose harmlessly).
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void A_cut_short_or_foreign_file_is_refused_with_its_reason(string relative)
    {
        var bytes = File.ReadAllBytes(Shipped(relative));
        // The header takes 12 bytes and each table record 16, so 0 and 6 end in the header and 40
        // ends inside the second record (bytes 28 to 43). The last length loses one byte of the
        // table that reaches furthest.
        foreach (var length in new[] { 0, 6, 40, 300, bytes.Length / 3, bytes.Length / 2, TablesEnd(bytes) - 1 })
        {
            var font = FontFile.Parse(bytes.AsSpan(0, length), out var problem);
            Assert.True(font is null, $"{relative} cut at {length} of {bytes.Length} was accepted");
            Assert.Contains("cut short", problem);
        }

        var text = System.Text.Encoding.UTF8.GetBytes("<html>not a font at all</html>");
        Assert.Null(FontFile.Parse(text, out var foreign));
        Assert.Equal("is not a TrueType or OpenType font", foreign);
    }

    [Fact]
    public void A_table_offset_pointing_past_the_end_is_refused()
    {
        var bytes = File.ReadAllBytes(Shipped(Font.DefaultPath));
        // The first table record's offset (bytes 20..23) moved far beyond the file.
        bytes[20] = 0x7F;

        Assert.Null(FontFile.Parse(bytes, out var problem));
        Assert.Contains("runs past the end", problem);
    }

    /// <summary>
    /// Finds where the furthest table ends by reading the directory itself, independently of the
    /// parser under test. Tables need not be stored in directory order, hence the maximum and not
    /// the last record.
    /// </summary>
    static int TablesEnd(byte[] font)
    {
        var end = 0;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // A record holds tag, checksum, offset and length, four bytes each, so the offset is
            // at 8 and the length at 12.
            var record = font.AsSpan(12 + i * 16);
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            end = Math.Max(end, (int)(offset + length));
        }
        return end;
    }
}
