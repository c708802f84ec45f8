/*
 * Checks hex parsing, with and without # and alpha, and that colour arithmetic may leave the 0 to
 * 1 range, with ToByte doing the clamping.
 */
namespace BlobMerge.Engine.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Six digits mean full alpha; with eight, the last two give it, as 80 hex = 128.
    /// </summary>
    [Theory]
    [InlineData("#FF6B6B", 255, 107, 107, 255)]
    [InlineData("4db8ff", 77, 184, 255, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    public void Hex_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(new[] { r, g, b, a }, new int[] { Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A) });
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void Malformed_hex_is_refused(string text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        Assert.Throws<FormatException>(() => Color.ParseHex(text));
    }

    [Fact]
    public void Arithmetic_does_not_clamp()
    {
        // Alpha defaults to 1, so the sum's is 2. Red 1.3 would be about 331 as a byte and comes
        // out as 255.
        var c = new Color(0.8f, 0.5f, 0.1f) + new Color(0.5f, 0.5f, 0.5f);
        Assert.Equal(1.3f, c.R, 5);
        Assert.Equal(2f, c.A, 5);
        Assert.Equal(-0.4f, (new Color(0.1f, 0, 0) - new Color(0.5f, 0, 0)).R, 5);
        Assert.Equal(255, Color.ToByte(c.R));
    }
}
