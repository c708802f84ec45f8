/*
 * Encodes pixels as an 8-bit RGBA PNG without any image library. Write puts out the signature and
 * then three chunks: the header, all rows compressed as one block, and an empty end chunk. Chunk
 * frames each with its length and a checksum from Crc32, which reads a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using BlobMerge.Engine;

namespace BlobMerge.Release;

/// <summary>Writes an RGBA picture as a PNG: what the desktop's icon folders take.</summary>
static class Png
{
    /// <summary>
    /// Pixels run row by row from the top left and must number at least width times height.
    /// </summary>
    public static void Write(string path, int width, int height, Color[] pixels)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width fills bytes 0 to 3 and height 4 to 7. The last three bytes stay zero: standard
        // compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // This stream must be closed before raw is read, or the end of the compressed data would
        // be missing; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Byte 0 of each row is the filter type and stays 0, for no filter. Pixel data
            // therefore starts at 1: the pixel at x = 2 fills bytes 9 to 12.
            var row = new byte[1 + width * 4];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    var o = 1 + x * 4;
                    row[o] = Color.ToByte(c.R);
                    row[o + 1] = Color.ToByte(c.G);
                    row[o + 2] = Color.ToByte(c.B);
                    row[o + 3] = Color.ToByte(c.A);
                }
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, hence the slice from byte
        // 4.
        var crc = Crc32(head.AsSpan(4), data);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Entry n is the CRC-32 remainder of the byte n, worked out bit by bit with the reflected
    /// polynomial, so Crc32 can take a whole byte per step.
    /// </summary>
    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        // CRC-32 starts from all ones and is inverted at the end; type and data run through one
        // register as if joined.
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
