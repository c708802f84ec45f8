/*
 * Decodes a PNG file into plain RGBA bytes so that tests can look at single pixels. Read walks the
 * file's chunks, takes the format from the header, joins and decompresses the image data, then
 * undoes the row filters from top to bottom. It alone calls the private constructor, so an
 * instance always holds a fully decoded image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BlobMerge.App.Tests;

/// <summary>Reads the 8-bit RGB or RGBA, non-interlaced PNGs that raylib writes.</summary>
sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel, row after row from the top, without padding.
    /// </summary>
    readonly byte[] _rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) with y counted from the top row.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // At width 540, pixel (100, 205) starts at (205 * 540 + 100) * 4 = 443200.
            var o = (y * Width + x) * 4;
            return (_rgba[o], _rgba[o + 1], _rgba[o + 2], _rgba[o + 3]);
        }
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        // Alpha is left out, so colours that differ only in alpha count once.
        for (var i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    public static PngImage Read(string file)
    {
        var data = File.ReadAllBytes(file);
        int width = 0, height = 0, colorType = 0;
        // The compressed data may be split over several IDAT chunks that form one zlib stream, so
        // they are joined before decompression.
        using var idat = new MemoryStream();
        // Skips the 8-byte signature. Each chunk then takes 12 bytes besides its data: length,
        // type and checksum, 4 each.
        for (var pos = 8; pos < data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var chunk = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                if (chunk[8] != 8 || chunk[12] != 0) throw new NotSupportedException("Only 8-bit non-interlaced PNGs are read.");
                colorType = chunk[9];
            }
            else if (type == "IDAT") idat.Write(chunk);
            pos += 12 + length;
        }
        var bpp = colorType switch { 6 => 4, 2 => 3, _ => throw new NotSupportedException($"PNG colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        var stride = width * bpp;
        // Starts as zeros because the filters treat the row above the first as zero.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Every row is preceded by one byte naming its filter, hence stride + 1.
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours to the left, above and above left. The left one must already be
                // decoded, so the loop runs forwards.
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * bpp];
                rgba[o + 1] = line[x * bpp + 1];
                rgba[o + 2] = line[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. For a = 10, b = 20, c = 10, p is 20 and the distances are 10, 0
        // and 10, so b is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
