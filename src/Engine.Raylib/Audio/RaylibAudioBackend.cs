using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib.Audio;

/// <summary>
/// Plays the model's voices on raylib's audio device. Each clip is uploaded once as a sound; every voice
/// gets its own alias of it (pooled per clip), so one-shots overlap and each follows its own volume and
/// pitch. Raylib sounds cannot loop, so a looping voice is restarted in <see cref="Update"/> when its
/// alias runs out (a gap of at most one frame). Clips are whole PCM in memory: no streams to feed.
/// Without a device every call does nothing and the run is silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const string NoDeviceWarning = "No audio device: the game runs silent.";

    sealed class ClipSound(Sound source)
    {
        public readonly Sound Source = source;
        public readonly Stack<Sound> FreeAliases = new();
    }

    readonly Logger _log;
    readonly Dictionary<AudioClip, ClipSound?> _clips = new();
    readonly Dictionary<AudioVoice, Sound> _voices = new();
    bool _deviceOpen;

    public RaylibAudioBackend(Logger log)
    {
        _log = log;
        _deviceOpen = OpenDevice(log);
    }

    public bool IsAudible => _deviceOpen;

    static bool OpenDevice(Logger log)
    {
        try
        {
            InitAudioDevice();
            if (IsAudioDeviceReady()) return true;
            log.Warning(NoDeviceWarning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"{NoDeviceWarning} ({e.GetType().Name}: {e.Message})");
        }
        return false;
    }

    public void Play(AudioVoice voice)
    {
        if (!_deviceOpen || Rent(voice.Clip) is not { } alias) return;
        _voices[voice] = alias;
        Apply(voice, alias);
        PlaySound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (!_voices.Remove(voice, out var alias)) return;
        StopSound(alias);
        if (_clips.GetValueOrDefault(voice.Clip) is { } clip) clip.FreeAliases.Push(alias);
        else UnloadSoundAlias(alias);
    }

    public void Pause(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice, out var alias)) PauseSound(alias);
    }

    public void Resume(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice, out var alias)) ResumeSound(alias);
    }

    public void Refresh(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice, out var alias)) Apply(voice, alias);
    }

    public void Update()
    {
        foreach (var (voice, alias) in _voices)
            if (voice.Loop && !voice.Paused && !IsSoundPlaying(alias))
                PlaySound(alias);
    }

    public void Release(AudioClip clip)
    {
        foreach (var voice in _voices.Keys.Where(v => v.Clip == clip).ToList()) Stop(voice);
        if (!_clips.Remove(clip, out var sound) || sound is null) return;
        while (sound.FreeAliases.TryPop(out var alias)) UnloadSoundAlias(alias);
        UnloadSound(sound.Source);
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        foreach (var voice in _voices.Keys.ToList()) Stop(voice);
        foreach (var clip in _clips.Keys.ToList()) Release(clip);
        CloseAudioDevice();
        _deviceOpen = false;
    }

    static void Apply(AudioVoice voice, Sound alias)
    {
        SetSoundVolume(alias, voice.Volume);
        SetSoundPitch(alias, voice.Pitch);
    }

    Sound? Rent(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sound))
            _clips[clip] = sound = Upload(clip);
        if (sound is null) return null;
        return sound.FreeAliases.TryPop(out var alias) ? alias : LoadSoundAlias(sound.Source);
    }

    /// <summary>Copies the clip's samples to the device once; a clip the device refuses is logged once and stays silent.</summary>
    ClipSound? Upload(AudioClip clip)
    {
        if (clip.FrameCount == 0) return null;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib reads this field as the frame count
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        if (IsSoundValid(sound)) return new ClipSound(sound);
        _log.Error($"The audio device cannot load clip '{clip.Name}' ({clip.Channels} channels, {clip.SampleRate} Hz).");
        return null;
    }
}
