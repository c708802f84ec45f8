using BlobMerge.Engine;

namespace GameKit.Scripts.Models;

/// <summary>One (key, clip) entry of a sound table.</summary>
public interface ISoundInfo<out T>
{
    T id { get; }
    AudioClip? clip { get; }
}

/// <summary>A table from key to clip; a later entry with the same key replaces an earlier one.</summary>
public sealed class SoundModel<T> where T : notnull
{
    readonly Dictionary<T, AudioClip> _dict = new();

    public SoundModel(IEnumerable<ISoundInfo<T>> entries)
    {
        foreach (var entry in entries)
            if (entry.clip is not null) _dict[entry.id] = entry.clip;
    }

    public bool TryGetAudioClip(T key, out AudioClip clip) => _dict.TryGetValue(key, out clip!);
}
