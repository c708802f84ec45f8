/*
 * Checks how a glyph atlas shares characters out among font files, how it reports those that no
 * file has, and what a font becomes when its file is damaged. The first tests build atlases
 * directly from the shipped fonts, while the last goes through Font.Load with a temporary content
 * folder.
 */
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class GlyphAtlasTests
{
    static (string, FontFile) Shipped(string relative)
    {
        var file = Path.Combine(ResourceStore.LocateContentRoot(), relative);
        return (file, FontFile.Read(file, out var problem) ?? throw new InvalidOperationException(problem));
    }

    [Fact]
    public void Each_character_comes_from_the_first_file_that_has_it()
    {
        var (mainFile, main) = Shipped(Font.DefaultPath);
        var fallback = Shipped(Font.FallbackPaths[0]);

        var atlas = GlyphAtlas.Build(mainFile, main, [fallback]);

        Assert.Equal(2, atlas.Sources.Count);
        Assert.Contains('A', atlas.Sources[0].Codepoints);
        Assert.Contains('›', atlas.Sources[0].Codepoints);
        Assert.DoesNotContain('●', atlas.Sources[0].Codepoints);
        Assert.Contains('●', atlas.Sources[1].Codepoints);
        Assert.Contains('デ', atlas.Sources[1].Codepoints);
        // No character may be listed under both files: the fallback supplies only what the main
        // font lacks.
        Assert.Empty(atlas.Sources[0].Codepoints.Intersect(atlas.Sources[1].Codepoints));
        Assert.Empty(atlas.Missing("Tap to continue  ›\nデータ ●"));
    }

    [Fact]
    public void A_missing_character_is_logged_once_with_its_code()
    {
        using var t = new TestHost();
        var (mainFile, main) = Shipped(Font.DefaultPath);
        var atlas = GlyphAtlas.Build(mainFile, main, []);

        // Results are code points, not UTF-16 units: U+1F600 is a surrogate pair in the string but
        // gives one entry.
        Assert.Equal(['デ', 0x1F600], atlas.Missing("デ ok \U0001F600"));
        atlas.ReportMissing("データ", t.Host.Log);
        atlas.ReportMissing("データ", t.Host.Log);
        atlas.ReportMissing("plain ASCII", t.Host.Log);
        atlas.ReportMissing("\U0001F600", t.Host.Log);

        var lines = t.Messages.Where(m => m.Text.Contains("no glyph")).Select(m => m.Text).ToList();
        // Three come from the first report (デ, ー and タ) and one from U+1F600. Repeating the
        // Japanese text and reporting plain ASCII add none.
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.Contains("U+30C7"));
        Assert.Contains(lines, l => l.Contains("U+30FC"));
        Assert.Contains(lines, l => l.Contains("U+30BF"));
        Assert.Contains(lines, l => l.Contains("U+1F600"));
    }

    [Fact]
    public void A_damaged_font_file_is_logged_and_the_built_in_font_takes_its_place()
    {
        var content = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        var fonts = Path.Combine(content, "Fonts");
        Directory.CreateDirectory(fonts);
        var shipped = File.ReadAllBytes(Path.Combine(ResourceStore.LocateContentRoot(), Font.DefaultPath));
        // Half of a real font keeps a valid signature, so it is refused for its length and not as
        // a foreign format.
        File.WriteAllBytes(Path.Combine(content, Font.DefaultPath), shipped[..(shipped.Length / 2)]);
        try
        {
            // Declared inside the try block, the host is disposed before the finally block deletes
            // the folder it reads from.
            using var t = new TestHost(contentRoot: content);

            var font = Font.Load(Font.DefaultPath);

            // Without a file path or atlas sources the font is the built-in one, which must still
            // cover basic letters.
            Assert.Null(font.FilePath);
            Assert.Empty(font.Glyphs.Sources);
            Assert.True(font.Glyphs.Contains('A'));
            Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text.Contains("Nunito-ExtraBold.ttf' is cut short"));
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
