using BlobMerge.Engine;

namespace GameKit.Scripts.Models;

/// <summary>A named clip of a string-keyed sound table.</summary>
public sealed class SoundInfo : ISoundInfo<string>
{
    public string _name = "";
    public AudioClip? _clip;

    public string id => _name;
    public AudioClip? clip => _clip;
}
