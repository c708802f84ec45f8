using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

/// <summary>Fitting with the headless widths: every character is 0.55 of the size wide, so the sums are exact.</summary>
public class TextFitterTests
{
    static readonly ITextMeasurer Measurer = new ApproximateTextMeasurer();

    static (List<string> Lines, float Size, bool Overflows) Fit(string text, float size, Vector2 box, float minScale = 0.6f)
    {
        using var t = new TestHost();
        var lines = RichText.Parse(text, Color.White);
        var (fitted, drawn) = TextFitter.Fit(lines, Measurer, Font.Default, size, minScale, 1.2f, box, out var overflows);
        return (fitted.Select(l => string.Concat(l.Select(r => r.Text))).ToList(), drawn, overflows);
    }

    [Fact]
    public void A_text_that_fits_keeps_its_size_and_lines()
    {
        var (lines, size, overflows) = Fit("Resume", 100, new Vector2(400, 200));
        Assert.Equal(["Resume"], lines);
        Assert.Equal(100, size);
        Assert.False(overflows);
    }

    [Fact]
    public void A_line_a_little_too_wide_shrinks_before_it_wraps()
    {
        // 10 characters at 100 are 550 wide; the box takes 500: 100 × 500 / 550.
        var (lines, size, _) = Fit("Sound: Aus", 100, new Vector2(500, 200));
        Assert.Equal(["Sound: Aus"], lines);
        Assert.Equal(90.9f, size, 0.05f);
    }

    [Fact]
    public void A_line_far_too_wide_wraps_at_spaces_at_the_largest_size_that_fits()
    {
        // On one line 27 characters need half the size; wrapped, three lines are too tall down to 18,
        // and at 17 "Weniger Bewegung" fits one line: two lines.
        var (lines, size, overflows) = Fit("Weniger Bewegung beim Spiel", 20, new Vector2(150, 60));
        Assert.Equal(["Weniger Bewegung", "beim Spiel"], lines);
        Assert.Equal(17, size);
        Assert.False(overflows);
    }

    [Fact]
    public void A_word_wider_than_the_box_even_at_the_smallest_size_is_reported()
    {
        var (lines, size, overflows) = Fit("ZIELVERWIRKLICHUNG", 40, new Vector2(200, 60));
        Assert.Equal(["ZIELVERWIRKLICHUNG"], lines);
        Assert.Equal(24, size, 0.01f);
        Assert.True(overflows);
    }

    [Theory]
    // Japanese and Chinese break between characters, never before closing punctuation or small kana.
    [InlineData("もう合体できないよ。リトライしてね", 6, "もう合体でき|ないよ。リト|ライしてね")]
    [InlineData("もう合体できないよ。リトライしてね", 9, "もう合体できない|よ。リトライしてね")]
    [InlineData("先にレベル「12」をクリア", 6, "先にレベル|「12」をク|リア")]
    [InlineData("没有能合并的了，点重试吧", 6, "没有能合并的|了，点重试吧")]
    // Korean, like Latin, breaks at spaces only.
    [InlineData("더 합칠 게 없어요 다시 하기를 눌러요", 9, "더 합칠 게|없어요 다시|하기를 눌러요")]
    // A no-break space keeps French punctuation on its word.
    [InlineData("Quitter le jeu\u00a0?", 14, "Quitter le|jeu\u00a0?")]
    public void Lines_break_where_the_script_allows(string text, int charactersPerLine, string expected)
    {
        using var t = new TestHost();
        var lines = TextFitter.Wrap(RichText.Parse(text, Color.White), Measurer, Font.Default, 10, charactersPerLine * 5.5f);
        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Concat(l.Select(r => r.Text)))));
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l.FirstOrDefault().Text?[0] ?? 'x', "、。，」』）ーっゃ!?:"));
    }

    [Fact]
    public void Colours_survive_a_wrap()
    {
        using var t = new TestHost();
        var lines = TextFitter.Wrap(RichText.Parse("<color=#FF0000>red words</color> and plain", Color.White), Measurer, Font.Default, 10, 5.5f * 9);
        Assert.Equal(["red words", "and plain"], lines.Select(l => string.Concat(l.Select(r => r.Text))));
        Assert.Equal(Color.ParseHex("#FF0000"), lines[0].Single().Color);
        Assert.Equal(Color.White, lines[1].Single().Color);
    }
}
