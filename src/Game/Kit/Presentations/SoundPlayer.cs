using BlobMerge.Engine;
using GameKit.Scripts.Models;

namespace GameKit.Scripts.Presentations;

/// <summary>Plays one-shot clips of a sound model through one audio source.</summary>
public sealed class SoundPlayer<T> where T : notnull
{
    readonly AudioSource? _audioSource;
    readonly SoundModel<T>? _soundModel;

    public SoundPlayer(AudioSource? audioSource, SoundModel<T>? soundModel)
    {
        _audioSource = audioSource;
        _soundModel = soundModel;
    }

    /// <summary>Plays the key's clip once at the given source volume; a source that is gone plays nothing.</summary>
    public void PlayOnShot(T key, float volume)
    {
        if (_soundModel is null)
        {
            Log.Warning("SoundModelがありません");
            return;
        }
        if (!_soundModel.TryGetAudioClip(key, out var clip))
        {
            Log.Warning(string.Format("[{0}] 未定義のKeyです: {1}", "SoundPlayer", key));
            return;
        }
        if (!_audioSource.IsAlive()) return;
        _audioSource.Volume = volume;
        _audioSource.PlayOneShot(clip, 1f);
    }
}
