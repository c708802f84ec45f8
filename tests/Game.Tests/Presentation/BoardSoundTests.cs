/*
 * Loads each board sound by path after BoardSounds has registered it, and bounds its loudest
 * sample and its length.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public class BoardSoundTests
{
    [Theory]
    [InlineData("Sounds/merged")]
    [InlineData("Sounds/tapped")]
    [InlineData("Sounds/last_merged")]
    [InlineData("Sounds/level_complete")]
    public void Every_board_sound_is_synthesised_audible_and_never_clipped(string path)
    {
        using var t = new TestHost();
        BoardSounds.Register(t.Host.Resources);
        var clip = t.Host.Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        // Taken by magnitude, so a negative swing counts as much as a positive one.
        var peak = clip!.Samples.ToArray().Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.95f);
        Assert.InRange(clip.Length, 0.03f, 1.5f);
    }
}
