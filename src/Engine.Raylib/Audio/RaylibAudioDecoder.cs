/*
 * Turns a compressed sound held in memory into managed float samples, freeing both native buffers
 * on the way out, even when decoding fails.
 */
using static Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib.Audio;

/// <summary>Decodes compressed formats (OGG) with raylib's decoders; needs the native library, not a device.</summary>
public static unsafe class RaylibAudioDecoder
{
    public static DecodedAudio Decode(string extension, ReadOnlySpan<byte> data)
    {
        var wave = LoadWaveFromMemory(extension, data.ToArray());
        try
        {
            if (!IsWaveValid(wave)) throw new InvalidDataException($"not a readable '{extension}' sound");
            // Samples are interleaved, so 1000 stereo frames need 2000 floats; checked makes an
            // oversized product throw instead of wrapping to a wrong length.
            var count = checked((int)(wave.SampleCount * wave.Channels)); // "SampleCount" holds frames
            var samples = new float[count];
            var decoded = LoadWaveSamples(wave);
            // The samples must be copied into the managed array before the native buffer is
            // released.
            try { new ReadOnlySpan<float>(decoded, count).CopyTo(samples); }
            finally { UnloadWaveSamples(decoded); }
            return new DecodedAudio(samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { UnloadWave(wave); }
    }
}
