/*
 * Turns a whole WAVE file in memory into interleaved float samples. Read walks the chunks in file
 * order, keeps the latest fmt chunk that ReadFormat accepted, and passes the first data chunk to
 * Decode, so nothing after that chunk is examined. ReadFormat rejects every layout Decode has no
 * case for, which lets Decode divide and slice without checks of its own.
 */
using System.Buffers.Binary;

namespace BlobMerge.Engine;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or
/// in the extensible header. Anything else throws <see cref="InvalidDataException"/> naming the problem.
/// </summary>
public static class WavReader
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    public static DecodedAudio Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF WAVE file");

        Format? format = null;
        var at = 12;
        // Each pass needs a full 8-byte chunk header; a shorter tail ends the walk and leads to
        // the missing-chunk error below.
        while (at + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // The loop condition keeps body within the file, so the subtraction cannot go
            // negative, and a size that passes also fits the int casts below.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"chunk '{TagText(file, at)}' claims {size} bytes but only {file.Length - body} remain");
            var chunk = file.Slice(body, (int)size);
            if (Tag(file, at, "fmt ")) format = ReadFormat(chunk);
            else if (Tag(file, at, "data"))
                return Decode(chunk, format ?? throw new InvalidDataException("the data chunk comes before any fmt chunk"));
            // A chunk at 12 with size 5 has its body at 20 and puts the next header at 26. A
            // missing final pad byte only moves the position past the end, which stops the loop.
            at = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }
        throw new InvalidDataException(format is null ? "no fmt chunk" : "no data chunk");
    }

    readonly record struct Format(ushort Encoding, int Channels, int SampleRate, int BlockAlign, int Bits);

    static Format ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16) throw new InvalidDataException($"fmt chunk of {chunk.Length} bytes is too short");
        var encoding = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (encoding == FormatExtensible)
        {
            if (chunk.Length < 40) throw new InvalidDataException("extensible fmt chunk is too short");
            // Replaces the marker value before the checks below, so extensible files pass through
            // the same rules as plain ones.
            encoding = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]); // first bytes of the sub-format GUID
        }
        if (encoding is not (FormatPcm or FormatFloat)) throw new InvalidDataException($"unsupported encoding {encoding} (only PCM and IEEE float)");
        var supported = encoding == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!supported) throw new InvalidDataException($"unsupported sample size of {bits} bits for encoding {encoding}");
        if (channels == 0) throw new InvalidDataException("zero channels");
        if (rate == 0 || rate > int.MaxValue) throw new InvalidDataException($"invalid sample rate {rate}");
        // With at least one channel and 8 bits, this equality also proves the block size is
        // nonzero, which Decode relies on when dividing. Stereo 16-bit must give 4.
        if (blockAlign != channels * (bits / 8)) throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new Format(encoding, channels, (int)rate, blockAlign, bits);
    }

    static DecodedAudio Decode(ReadOnlySpan<byte> data, Format f)
    {
        // For stereo 16-bit, 10 bytes make 2 frames and 4 samples; the last 2 bytes are ignored.
        var frames = data.Length / f.BlockAlign; // a trailing partial frame is dropped
        var samples = new float[frames * f.Channels];
        var width = f.Bits / 8;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are divided by half their range: 8-bit is unsigned, so 0 gives -1 and 128
            // gives 0. The sbyte cast extends the 24-bit sign, so FF FF FF reads as -1. Float
            // samples are not clamped.
            samples[i] = (f.Encoding, f.Bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new DecodedAudio(samples, f.Channels, f.SampleRate);
    }

    /// <summary>
    /// The caller must ensure four bytes exist from the given offset.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    /// <summary>
    /// Bytes outside printable ASCII become '?', keeping the error message readable.
    /// </summary>
    static string TagText(ReadOnlySpan<byte> file, int at) =>
        string.Create(4, file.Slice(at, 4).ToArray(), static (span, b) => { for (var i = 0; i < 4; i++) span[i] = b[i] is >= 32 and < 127 ? (char)b[i] : '?'; });
}
