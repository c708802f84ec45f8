using BlobMerge.Engine;

namespace GameKit.Scripts.Models;

/// <summary>
/// A table from key to clip; a later entry with the same key replaces an earlier one, also when its
/// clip is missing (the key then has no clip), so the entry the author put last is what plays.
/// </summary>
public sealed class SoundModel<T> where T : notnull
{
    readonly Dictionary<T, AudioClip> _dict = new();

    public SoundModel(IEnumerable<ISoundInfo<T>> entries)
    {
        foreach (var entry in entries)
        {
            if (entry.clip is { } clip) _dict[entry.id] = clip;
            else _dict.Remove(entry.id);
        }
    }

    public bool TryGetAudioClip(T key, out AudioClip clip) => _dict.TryGetValue(key, out clip!);
}
