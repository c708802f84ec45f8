using System.Buffers.Binary;

namespace BlobMerge.Engine;

/// <summary>
/// An image the backend uploads when it first draws it: either a PNG file from the content folder or
/// pixels made by code. The size is known without a backend, so layout works headless.
/// </summary>
public sealed class Texture : Asset
{
    Color[]? _pixels;

    Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG file it comes from; null for generated textures.</summary>
    public string? FilePath { get; private init; }

    /// <summary>Row-major pixels, bottom row first; null for file textures.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped when generated pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public static readonly Texture White = Solid("white", Color.White);
    public static readonly Texture Black = Solid("black", Color.Black);

    public static Texture Solid(string name, Color color) => FromPixels(name, 1, 1, [color]);

    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        return new Texture(name, width, height) { _pixels = pixels };
    }

    /// <summary>Replaces generated pixels (same size).</summary>
    public void SetPixels(Color[] pixels)
    {
        if (_pixels is null) throw new InvalidOperationException($"Texture '{Name}' comes from a file.");
        if (pixels.Length != _pixels.Length) throw new ArgumentException("The pixel count must stay the same.", nameof(pixels));
        _pixels = pixels;
        Version++;
    }

    /// <summary>
    /// A PNG from the content folder (resource path with or without ".png"). Null, with a logged error,
    /// when the file is missing or is not a PNG.
    /// </summary>
    public static Texture? Load(string resourcePath)
    {
        var host = EngineHost.Current;
        var relative = resourcePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? resourcePath : resourcePath + ".png";
        var file = host.Resources.FindFile(relative);
        if (file is null)
        {
            host.Log.Error($"Texture '{resourcePath}' not found in the content folder.");
            return null;
        }
        if (!TryReadPngSize(file, out var w, out var h))
        {
            host.Log.Error($"Texture '{file}' is not a readable PNG.");
            return null;
        }
        return new Texture(Path.GetFileNameWithoutExtension(file), w, h) { FilePath = file };
    }

    /// <summary>Reads width and height from a PNG's header chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var s = File.OpenRead(file);
            if (s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }
}
