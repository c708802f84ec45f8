namespace BlobMerge.Engine;

/// <summary>What a decoder hands back: interleaved float samples, the channel count and the sample rate.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int SampleRate);
