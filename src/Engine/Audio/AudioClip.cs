namespace BlobMerge.Engine;

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1] kept in memory, so the model knows the length
/// without a device and a backend can upload the same data whenever it likes.
/// </summary>
public sealed class AudioClip : Asset
{
    readonly float[] _samples;

    AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames: one sample per channel each.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Interleaved samples (frame 0 channel 0, frame 0 channel 1, ...).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip from generated PCM. The samples are copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip needs at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>Takes ownership of a decoder's sample buffer without copying it.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int sampleRate) =>
        new(name, samples, channels, sampleRate);

    protected override void OnAssetDestroyed()
    {
        EngineHost.Running?.GetModule<AudioSystem>()?.Forget(this);
    }
}
