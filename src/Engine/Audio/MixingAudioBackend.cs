namespace BlobMerge.Engine;

/// <summary>
/// A backend that mixes in software: each voice is a track of an <see cref="AudioMixer"/>, and whoever
/// plays the sound (the device's thread, or a test) pulls frames from <see cref="Mixer"/>.
/// </summary>
public sealed class MixingAudioBackend(int sampleRate) : IAudioBackend
{
    readonly Dictionary<AudioVoice, MixerTrack> _tracks = new();

    public AudioMixer Mixer { get; } = new(sampleRate);

    public bool IsAudible => true;

    public void Play(AudioVoice voice)
    {
        Stop(voice);
        _tracks[voice] = Mixer.Start(voice.Clip, voice.Volume, voice.Pitch, voice.Loop);
    }

    public void Stop(AudioVoice voice)
    {
        if (_tracks.Remove(voice, out var track)) Mixer.Stop(track);
    }

    public void Pause(AudioVoice voice)
    {
        if (_tracks.TryGetValue(voice, out var track)) Mixer.SetPaused(track, true);
    }

    public void Resume(AudioVoice voice)
    {
        if (_tracks.TryGetValue(voice, out var track)) Mixer.SetPaused(track, false);
    }

    public void Refresh(AudioVoice voice)
    {
        if (_tracks.TryGetValue(voice, out var track)) Mixer.Set(track, voice.Volume, voice.Pitch, voice.Loop);
    }

    public void Hold(bool held) => Mixer.Hold(held);

    public void Update() { }

    public void Release(AudioClip clip)
    {
        foreach (var voice in _tracks.Keys.Where(v => v.Clip == clip).ToList()) Stop(voice);
    }

    public void Dispose()
    {
        _tracks.Clear();
        Mixer.Clear();
    }
}
