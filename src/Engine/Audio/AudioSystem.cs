namespace BlobMerge.Engine;

/// <summary>
/// The audio model of one host: every sounding voice, advanced at the start of each frame by the
/// unscaled frame time (so a time scale of 0 does not stop sound), and the backend that makes it heard.
/// </summary>
public sealed class AudioSystem : IEngineModule
{
    readonly EngineHost _host;
    readonly List<AudioVoice> _voices = new();
    float _effectsVolume = 1f, _musicVolume = 1f;

    AudioSystem(EngineHost host, IAudioBackend backend)
    {
        _host = host;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>Voices sounding or paused right now, in the order they started.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Linear factor in [0, 1] on every voice of the group: the player's sound and music settings.</summary>
    public float VolumeOf(AudioGroup group) => group == AudioGroup.Music ? _musicVolume : _effectsVolume;

    /// <summary>Sets a group's factor; voices already sounding follow at once.</summary>
    public void SetVolume(AudioGroup group, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (group == AudioGroup.Music) _musicVolume = volume;
        else _effectsVolume = volume;
        foreach (var voice in _voices)
            if (voice.Source.Group == group) Backend.Refresh(voice);
    }

    /// <summary>True while the game holds for its window being away; see <see cref="Hold"/>.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>
    /// Fades every sound out and stands it still while the game holds, and back in afterwards. The model's
    /// state is untouched: what plays keeps playing, only the device falls quiet.
    /// </summary>
    public void Hold(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        Backend.Hold(held);
    }

    /// <summary>Plugs the model in with a backend; call once at boot, before any source plays.</summary>
    public static AudioSystem Install(EngineHost host, IAudioBackend backend)
    {
        if (host.GetModule<AudioSystem>() is not null)
            throw new InvalidOperationException("The audio system is already installed.");
        return host.AddModule(new AudioSystem(host, backend));
    }

    /// <summary>The host's audio system; a silent one is installed on first use when boot installed none.</summary>
    public static AudioSystem For(EngineHost host) => host.GetModule<AudioSystem>() ?? Install(host, new SilentAudioBackend());

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool isOneShot)
    {
        var voice = new AudioVoice(this, source, clip, volumeScale, isOneShot);
        _voices.Add(voice);
        Backend.Play(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice)) Backend.Stop(voice);
    }

    void IEngineModule.OnInput()
    {
        var dt = _host.Clock.UnscaledDeltaTime;
        for (var i = 0; i < _voices.Count;)
        {
            var voice = _voices[i];
            if (voice.Advance(dt)) { i++; continue; }
            _voices.RemoveAt(i);
            Backend.Stop(voice);
            voice.Source.OnVoiceEnded(voice);
        }
    }

    void IEngineModule.OnRender() => Backend.Update();

    void IEngineModule.OnShutdown()
    {
        foreach (var voice in _voices) Backend.Stop(voice);
        _voices.Clear();
        Backend.Dispose();
    }

    /// <summary>A destroyed clip stops wherever it sounds and leaves the device.</summary>
    internal void Forget(AudioClip clip)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Clip != clip) continue;
            _voices.RemoveAt(i);
            Backend.Stop(voice);
            voice.Source.OnVoiceEnded(voice);
        }
        Backend.Release(clip);
    }
}
