namespace BlobMerge.Engine;

/// <summary>Decodes a whole file's bytes; throws <see cref="InvalidDataException"/> when they are not a sound it can read.</summary>
public delegate DecodedAudio AudioDecoder(ReadOnlySpan<byte> data);
