/*
 * Proves that hosts do not share mutable art. The picture test records what a lone host sees, lets
 * one of two live hosts overwrite its texture, then compares the other host and a later one with
 * that record. The sound test checks that two hosts get separate clips with equal samples. Sprites
 * are looked up through the current host, so the order in which hosts are created and made current
 * decides whose copy is read.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

/// <summary>
/// Pictures and sounds are made once per process and copied into each host: what one host does to its
/// copy must never reach another host, and every host sees what a host alone would.
/// </summary>
public class SharedArtTests
{
    static readonly Color Scribble = new(1f, 0f, 0f);

    public static TheoryData<string> Pictures => new() { "icon", "level-select picture" };

    /// <summary>
    /// The result depends on which host is current at the call, so call it while the wanted host
    /// is.
    /// </summary>
    static Sprite Picture(string kind) => kind == "icon" ? IconArt.Retry : LevelSelectArt.FingerUp;

    /// <summary>
    /// Copies the sprite's rectangle out of its texture row by row, since a texture may be larger
    /// than the sprite. Row y starts at (Y + y) × texture width + X: with a rectangle at (8, 4) in
    /// a texture 64 wide, row 0 starts at 264.
    /// </summary>
    static Color[] PixelsOf(Sprite sprite)
    {
        var r = sprite.Rect;
        var all = sprite.Texture.Pixels;
        var pixels = new Color[(int)r.Width * (int)r.Height];
        for (var y = 0; y < (int)r.Height; y++)
            all.Slice(((int)r.Y + y) * sprite.Texture.Width + (int)r.X, (int)r.Width).CopyTo(pixels.AsSpan(y * (int)r.Width));
        return pixels;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_host_that_paints_over_its_picture_leaves_the_others_as_painted_alone(string kind)
    {
        Color[] alone;
        using (var only = new TestHost(seed: 1)) alone = PixelsOf(Picture(kind));

        using var first = new TestHost(seed: 2);
        var firstSprite = Picture(kind);
        using var second = new TestHost(seed: 3);
        var secondSprite = Picture(kind);
        Assert.NotSame(firstSprite.Texture, secondSprite.Texture);

        // The second host scribbles over its whole texture.
        var scribbled = Enumerable.Repeat(Scribble, secondSprite.Texture.Pixels.Length).ToArray();
        secondSprite.Texture.SetPixels(scribbled);

        // The second host was created last, so the first has to be made current before its picture
        // is looked up again.
        using (first.Host.MakeCurrent())
        {
            Assert.Equal(alone, PixelsOf(firstSprite));
            Assert.Equal(alone, PixelsOf(Picture(kind)));
        }
        // A host created after the scribble shows that the shared source was not painted over
        // either.
        using var third = new TestHost(seed: 4);
        Assert.Equal(alone, PixelsOf(Picture(kind)));
        // Guards the comparisons: a picture wholly in the scribble colour would pass them even if
        // it were shared.
        Assert.Contains(alone, c => c != Scribble);
    }

    [Fact]
    public void Every_host_gets_sounds_of_its_own_with_the_same_samples()
    {
        using var first = new TestHost(seed: 1);
        using var second = new TestHost(seed: 2);
        BoardSounds.Register(first.Host.Resources);
        BoardSounds.Register(second.Host.Resources);
        var a = first.Host.Resources.Load<AudioClip>("Sounds/merged")!;
        var b = second.Host.Resources.Load<AudioClip>("Sounds/merged")!;
        Assert.NotSame(a, b);
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        // Two silent clips would also be equal, so at least one sample must differ from zero.
        Assert.Contains(a.Samples.ToArray(), s => s != 0);
    }
}
