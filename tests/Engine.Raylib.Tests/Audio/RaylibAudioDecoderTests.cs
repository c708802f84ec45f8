/*
 * Decodes one 16-bit stereo WAV file with both the engine's WavReader and the native decoder and
 * compares format, length and samples, so that a clip sounds the same whichever of them reads it.
 */
using BlobMerge.Engine.Raylib.Audio;
using BlobMerge.Testing.Audio;

namespace BlobMerge.Engine.Raylib.Tests.Audio;

public class RaylibAudioDecoderTests
{
    [Fact]
    public void Agrees_with_the_native_decoder_on_a_stereo_file()
    {
        var file = TestWav.Write(TestWav.Tone(4410, 2), 2, 44100, TestWav.Pcm, 16);

        var ours = WavReader.Read(file);
        var native = RaylibAudioDecoder.Decode(".wav", file);

        Assert.Equal((native.Channels, native.SampleRate), (ours.Channels, ours.SampleRate));
        Assert.Equal(native.Samples.Length, ours.Samples.Length);
        for (var i = 0; i < ours.Samples.Length; i++) Assert.Equal(native.Samples[i], ours.Samples[i], 1e-4f);
    }
}
