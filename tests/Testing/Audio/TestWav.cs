/*
 * Builds WAV files in memory from float samples. Write encodes the samples at the asked width,
 * fills a format chunk to match and passes its three chunks to Riff, which puts the file header in
 * front. Chunk lays out a tag, a length and a body, and can be called with Riff to assemble other
 * files. All numbers are little-endian.
 */
using System.Buffers.Binary;

namespace BlobMerge.Testing.Audio;

/// <summary>Writes small WAV files for the reader's tests.</summary>
public static class TestWav
{
    public const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>A tone that uses most of the range in both directions, different on every channel.</summary>
    public static float[] Tone(int frames, int channels) =>
        Enumerable.Range(0, frames * channels)
            .Select(i => 0.9f * MathF.Sin(i / channels * 0.07f + i % channels))
            .ToArray();

    /// <summary>
    /// Samples are interleaved by channel, so their count should be a multiple of the channel
    /// count; the encoding itself treats them as one flat run. An encoding and width with no case
    /// below throws, unless there are no samples.
    /// </summary>
    public static byte[] Write(float[] samples, int channels, int sampleRate, ushort encoding, int bits)
    {
        var width = bits / 8;
        var data = new byte[samples.Length * width];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * width, width);
            var x = samples[i];
            var subFormat = encoding == Extensible ? Pcm : encoding;
            switch (subFormat, bits)
            {
                // 8-bit PCM is unsigned around 128: -1 gives 0, 0 gives 128, and 1 gives 256,
                // clamped to 255.
                case (Pcm, 8): s[0] = (byte)Math.Clamp(MathF.Round(x * 128f) + 128, 0, 255); break;
                // Full scale positive, 1 * 32768, is one past the largest short and clamps to
                // 32767.
                case (Pcm, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(MathF.Round(x * 32768f), short.MinValue, short.MaxValue)); break;
                case (Pcm, 24):
                    var v = (int)Math.Clamp(MathF.Round(x * 8388608f), -8388608, 8388607);
                    s[0] = (byte)v; s[1] = (byte)(v >> 8); s[2] = (byte)(v >> 16);
                    break;
                // The product is a double because a float cannot hold int.MaxValue exactly.
                case (Pcm, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(x * 2147483648.0, int.MinValue, int.MaxValue)); break;
                case (Float, 32): BinaryPrimitives.WriteSingleLittleEndian(s, x); break;
                case (Float, 64): BinaryPrimitives.WriteDoubleLittleEndian(s, x); break;
                default: throw new ArgumentException($"cannot write {encoding}/{bits}");
            }
        }
        var fmt = new byte[encoding == Extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, encoding);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(sampleRate * channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (encoding == Extensible)
        {
            // 22 bytes follow this size field: 18 + 22 makes the 40 allocated above.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), Pcm);
        }
        // The 3-byte LIST body gets a pad byte, so a reader reaches the data only by skipping a
        // chunk of odd length correctly.
        return Riff(Chunk("fmt ", fmt), Chunk("LIST", [1, 2, 3]), Chunk("data", data));
    }

    public static byte[] Chunk(string tag, byte[] body)
    {
        var padded = body.Length + (body.Length & 1);
        var chunk = new byte[8 + padded];
        System.Text.Encoding.ASCII.GetBytes(tag, chunk);
        // The length leaves the pad byte out: a 3-byte body says 3 but takes 4.
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("RIFF", file);
        // The RIFF size counts from "WAVE" on, so it is the file length less 8.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        System.Text.Encoding.ASCII.GetBytes("WAVE", file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }
}
