/*
 * Tests WAV decoding and the loading of clips from a content folder. The round trip writes a tone
 * with TestWav and reads it back directly through WavReader; the other tests go through
 * AudioClipLoader, with a ContentFolderHost providing the folder and collecting the log. Together
 * they pin the loader's contract: a file that is absent, broken or of an unknown format gives null
 * and exactly one message, not an exception.
 */
using BlobMerge.Testing.Audio;

namespace BlobMerge.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// The tolerance is one quantisation step for 8, 16 and 24 bits, such as 1 / 32768 at 16 bits.
    /// 32-bit float must come back exact.
    /// </summary>
    [Theory]
    [InlineData(TestWav.Pcm, 16, 2, 44100, 1f / 32768)]
    [InlineData(TestWav.Pcm, 8, 1, 8000, 1f / 128)]
    [InlineData(TestWav.Pcm, 24, 2, 48000, 1f / 8388608)]
    [InlineData(TestWav.Pcm, 32, 1, 22050, 1e-6f)]
    [InlineData(TestWav.Float, 32, 2, 44100, 0f)]
    [InlineData(TestWav.Float, 64, 1, 44100, 1e-7f)]
    [InlineData(TestWav.Extensible, 16, 3, 32000, 1f / 32768)]
    public void Round_trip_keeps_samples_channels_rate_and_length(ushort encoding, int bits, int channels, int rate, float tolerance)
    {
        const int frames = 999; // odd, so 8-bit mono data needs a pad byte
        var tone = TestWav.Tone(frames, channels);

        var pcm = WavReader.Read(TestWav.Write(tone, channels, rate, encoding, bits));

        Assert.Equal(channels, pcm.Channels);
        Assert.Equal(rate, pcm.SampleRate);
        Assert.Equal(tone.Length, pcm.Samples.Length);
        for (var i = 0; i < tone.Length; i++)
            Assert.True(Math.Abs(tone[i] - pcm.Samples[i]) <= tolerance, $"sample {i}: wrote {tone[i]}, read {pcm.Samples[i]}");
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var good = TestWav.Write(TestWav.Tone(100, 1), 1, 8000, TestWav.Pcm, 16);
        // Skips the 12-byte RIFF header and the 8-byte chunk header to reach the 16 bytes of
        // format fields.
        var fmt = good.AsSpan(12 + 8, 16).ToArray();
        byte[] WithFmt(Action<byte[]> change)
        {
            // Changes a copy, because the rows share the same fmt bytes and one row's fault must
            // not leak into the next.
            var f = (byte[])fmt.Clone();
            change(f);
            return TestWav.Riff(TestWav.Chunk("fmt ", f), TestWav.Chunk("data", new byte[20]));
        }
        // The format fields sit at fixed offsets: encoding at 0, channels at 2, sample rate at 4,
        // block size at 12, bits at 14. The rate 8000 fits in two bytes, so clearing bytes 4 and 5
        // makes it zero. One 16-bit channel needs a block size of 2, so 3 contradicts the other
        // fields.
        return new()
        {
            { "empty", [] },
            { "not RIFF", "RIFX"u8.ToArray().Concat(good.Skip(4)).ToArray() },
            { "truncated data", good[..^50] },
            { "no data chunk", TestWav.Riff(TestWav.Chunk("fmt ", fmt)) },
            { "data before fmt", TestWav.Riff(TestWav.Chunk("data", new byte[4]), TestWav.Chunk("fmt ", fmt)) },
            { "short fmt", TestWav.Riff(TestWav.Chunk("fmt ", fmt[..10]), TestWav.Chunk("data", new byte[4])) },
            { "ADPCM encoding", WithFmt(f => f[0] = 2) },
            { "12-bit PCM", WithFmt(f => f[14] = 12) },
            { "zero channels", WithFmt(f => f[2] = 0) },
            { "zero sample rate", WithFmt(f => f[4] = f[5] = 0) },
            { "block size mismatch", WithFmt(f => f[12] = 3) },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_file_is_logged_once_and_loads_as_null(string fault, byte[] bytes)
    {
        using var host = new ContentFolderHost();
        host.WriteContent("Sounds/bad.wav", bytes);

        var clip = AudioClipLoader.Load("Sounds/bad.wav");

        Assert.Null(clip);
        var line = Assert.Single(host.Messages);
        Assert.Equal(LogType.Error, line.Type);
        Assert.StartsWith("Cannot load audio clip 'Sounds/bad.wav': ", line.Text);
        // The text must go on after the prefix, so that the log gives a reason.
        Assert.True(line.Text.Length > "Cannot load audio clip 'Sounds/bad.wav': ".Length, $"no reason given for {fault}");
    }

    [Theory]
    [InlineData("Sounds/pop.wav")]
    [InlineData("Sounds/pop")]
    public void Content_path_loads_a_clip_named_after_its_file(string path)
    {
        using var host = new ContentFolderHost();
        host.WriteContent("Sounds/pop.wav", TestWav.Write(TestWav.Tone(11025, 2), 2, 22050, TestWav.Pcm, 16));

        var clip = AudioClipLoader.Load(path);

        Assert.NotNull(clip);
        Assert.Equal("pop", clip.Name);
        // 11025 frames at 22050 Hz last 0.5 s; counting the interleaved samples of both channels
        // as frames would give 1 s.
        Assert.Equal(0.5f, clip.Length, 1e-6f);
        Assert.Equal(2, clip.Channels);
        Assert.Empty(host.Messages);
    }

    [Theory]
    [InlineData("Sounds/missing.wav")]
    [InlineData("Sounds/missing")]
    [InlineData("../outside.wav")]
    public void Missing_clip_is_null_with_a_warning(string path)
    {
        using var host = new ContentFolderHost();
        // A valid file really exists outside the content root, so the "../" case gives null
        // because of where the path leads and not because nothing is there.
        File.WriteAllBytes(Path.Combine(host.ContentRoot, "..", "outside.wav"), TestWav.Write(TestWav.Tone(10, 1), 1, 8000, TestWav.Pcm, 16));

        Assert.Null(AudioClipLoader.Load(path));

        var line = Assert.Single(host.Messages);
        Assert.Equal((LogType.Warning, $"Audio clip not found: '{path}'"), (line.Type, line.Text));
    }

    [Fact]
    public void Unknown_format_is_reported_not_thrown()
    {
        using var host = new ContentFolderHost();
        // The bytes don't matter: the extension has no decoder, and that is the reason reported.
        host.WriteContent("Sounds/pop.mp3", [1, 2, 3]);

        Assert.Null(AudioClipLoader.Load("Sounds/pop.mp3"));

        Assert.Equal("Cannot load audio clip 'Sounds/pop.mp3': no decoder for '.mp3' files", Assert.Single(host.Messages).Text);
    }
}
