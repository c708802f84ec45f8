using System.Collections.Concurrent;

namespace BlobMerge.Engine;

/// <summary>
/// Audio clips from content files. WAV is read by our own reader, so headless runs load the same clips
/// as the window; other formats (OGG) need a decoder that a backend registers at boot.
/// </summary>
public static class AudioClipLoader
{
    static readonly ConcurrentDictionary<string, AudioDecoder> Decoders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = data => WavReader.Read(data),
    };

    /// <summary>Adds or replaces the decoder for a file extension such as ".ogg".</summary>
    public static void RegisterDecoder(string extension, AudioDecoder decoder) => Decoders[Dot(extension)] = decoder;

    public static bool CanDecode(string extension) => Decoders.ContainsKey(Dot(extension));

    /// <summary>
    /// Loads a clip by content path ("Sounds/pop.wav"); without an extension, ".wav" then ".ogg" are tried.
    /// A missing or unreadable file is logged and answers null.
    /// </summary>
    public static AudioClip? Load(string contentPath)
    {
        var host = EngineHost.Current;
        var file = Locate(host.Resources, contentPath);
        if (file is null)
        {
            host.Log.Warning($"Audio clip not found: '{contentPath}'");
            return null;
        }
        try
        {
            return Decode(Path.GetFileNameWithoutExtension(file), Path.GetExtension(file), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"Cannot load audio clip '{contentPath}': {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a file's bytes; throws <see cref="InvalidDataException"/> or <see cref="NotSupportedException"/>.</summary>
    public static AudioClip Decode(string name, string extension, ReadOnlySpan<byte> data)
    {
        if (!Decoders.TryGetValue(Dot(extension), out var decoder))
            throw new NotSupportedException($"no decoder for '{extension}' files");
        var pcm = decoder(data);
        if (pcm.Channels < 1 || pcm.SampleRate < 1 || pcm.Samples.Length % pcm.Channels != 0)
            throw new InvalidDataException($"decoder gave {pcm.Samples.Length} samples, {pcm.Channels} channels at {pcm.SampleRate} Hz");
        return AudioClip.Adopt(name, pcm.Samples, pcm.Channels, pcm.SampleRate);
    }

    static string? Locate(ResourceStore resources, string contentPath)
    {
        if (Path.HasExtension(contentPath)) return resources.FindFile(contentPath);
        return resources.FindFile(contentPath + ".wav") ?? resources.FindFile(contentPath + ".ogg");
    }

    static string Dot(string extension) => extension.StartsWith('.') ? extension : "." + extension;
}
