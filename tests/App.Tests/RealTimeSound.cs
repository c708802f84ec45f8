namespace BlobMerge.App.Tests;

/// <summary>
/// Sound is made in real time: a test that records it needs the processor when the sound device asks, so it
/// runs once the other tests of this project are done rather than beside a dozen windows rendering in software.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeSound
{
    public const string Name = "Real-time sound";
}
