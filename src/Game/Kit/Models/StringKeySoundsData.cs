namespace GameKit.Scripts.Models;

/// <summary>A list of named clips that becomes a string-keyed sound model.</summary>
public sealed class StringKeySoundsData
{
    public List<SoundInfo> _list = new();

    public SoundModel<string> ToSoundModel() => new(_list);
}
