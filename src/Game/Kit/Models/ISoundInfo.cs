using BlobMerge.Engine;

namespace GameKit.Scripts.Models;

/// <summary>One (key, clip) entry of a sound table.</summary>
public interface ISoundInfo<out T>
{
    T id { get; }
    AudioClip? clip { get; }
}
