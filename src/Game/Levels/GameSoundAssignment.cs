using BlobMerge.Engine;
using GameKit.Scripts.Models;

namespace Sorvelle;

/// <summary>
/// Which clip each board sound plays. Clips are content paths ("Sounds/merged", loaded by the audio
/// clip loader); a later entry for the same sound replaces an earlier one.
/// </summary>
public sealed class GameSoundAssignment
{
    public sealed class GameSoundInfo
    {
        public Sound _sound;
        public string _audioClip = "";

        public GameSoundInfo() { }

        public GameSoundInfo(Sound sound, string audioClip)
        {
            _sound = sound;
            _audioClip = audioClip;
        }

        public Sound id => _sound;
        public string clip => _audioClip;
    }

    readonly List<GameSoundInfo> _list = new();

    public GameSoundAssignment() { }
    public GameSoundAssignment(IEnumerable<GameSoundInfo> list) => _list.AddRange(list);

    public IReadOnlyList<GameSoundInfo> list => _list;

    /// <summary>
    /// The sound model of the board: each clip is a registered clip (synthesised at start-up) or a file
    /// under the content folder; a clip that cannot be found leaves its key without a clip, with a log line.
    /// </summary>
    public SoundModel<Sound> ToSoundModel() =>
        new(_list.Select(info => (ISoundInfo<Sound>)new LoadedSound(info.id, LoadClip(info.clip))));

    static AudioClip? LoadClip(string path) => Resources.Load<AudioClip>(path) ?? AudioClipLoader.Load(path);

    sealed record LoadedSound(Sound id, AudioClip? clip) : ISoundInfo<Sound>;
}
