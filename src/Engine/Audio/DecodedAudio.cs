namespace BlobMerge.Engine;

/// <summary>What a decoder hands back: interleaved float samples, the channel count and the sample rate.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int SampleRate);

/// <summary>Decodes a whole file's bytes; throws <see cref="InvalidDataException"/> when they are not a sound it can read.</summary>
public delegate DecodedAudio AudioDecoder(ReadOnlySpan<byte> data);
