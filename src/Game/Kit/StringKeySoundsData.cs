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

/// <summary>A list of named clips that becomes a string-keyed sound model.</summary>
public sealed class StringKeySoundsData
{
    public List<SoundInfo> _list = new();

    public SoundModel<string> ToSoundModel() => new(_list);
}
