namespace BlobMerge.Engine;

/// <summary>
/// Plays a clip (with loop, pitch, volume and pause) and any number of overlapping one-shots. The source
/// volume, pitch and mute act on everything still sounding on it, one-shots included. Position and
/// end are kept by the model, so they read the same with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The device cannot play at pitch 0 or backwards; 3 is the usual upper bound.</summary>
    public const float MinimumPitch = 0.01f, MaximumPitch = 3f;

    readonly List<AudioVoice> _oneShots = new();
    AudioVoice? _main;
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop;
    bool _mute;
    AudioGroup _group;

    AudioSystem Audio => AudioSystem.For(GameObject.Host);

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>Linear loudness in [0, 1]; applies at once to the clip and to one-shots still sounding.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            RefreshAll();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinimumPitch, MaximumPitch);
            RefreshAll();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_main is not null) Audio.Backend.Refresh(_main);
        }
    }

    /// <summary>Which of the player's volume settings the source obeys; effects unless it plays music.</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group = value;
            RefreshAll();
        }
    }

    /// <summary>Silences the source without stopping it: time and ends go on.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            RefreshAll();
        }
    }

    /// <summary>True while the clip plays (not paused); one-shots do not count.</summary>
    public bool IsPlaying => _main is { Paused: false };

    /// <summary>Seconds into the clip; 0 when it is not playing.</summary>
    public float Time => _main is null ? 0f : (float)_main.Position;

    /// <summary>Plays the clip from its start, replacing the clip's previous play.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        StopMain();
        _main = Audio.Start(this, _clip, 1f, isOneShot: false);
    }

    /// <summary>Plays a clip once over whatever sounds; its loudness is the source volume × the factor.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _oneShots.Add(Audio.Start(this, clip, scale, isOneShot: true));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var voice in _oneShots) Audio.Stop(voice);
        _oneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal void OnVoiceEnded(AudioVoice voice)
    {
        if (voice == _main) _main = null;
        else _oneShots.Remove(voice);
    }

    bool CanPlay([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AudioClip? clip, string call)
    {
        if (!IsActiveAndEnabled)
        {
            GameObject.Host.Log.Warning($"AudioSource '{Name}' is destroyed or inactive: {call} ignored.");
            return false;
        }
        if (clip is null || clip.IsDestroyed)
        {
            GameObject.Host.Log.Warning($"AudioSource '{Name}' has no clip to play: {call} ignored.");
            return false;
        }
        return true;
    }

    void StopMain()
    {
        if (_main is null) return;
        Audio.Stop(_main);
        _main = null;
    }

    void SetPaused(bool paused)
    {
        if (_main is not null) SetPaused(_main, paused);
        foreach (var voice in _oneShots) SetPaused(voice, paused);
    }

    void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.Paused == paused) return;
        voice.Paused = paused;
        if (paused) Audio.Backend.Pause(voice);
        else Audio.Backend.Resume(voice);
    }

    void RefreshAll()
    {
        if (_main is not null) Audio.Backend.Refresh(_main);
        foreach (var voice in _oneShots) Audio.Backend.Refresh(voice);
    }
}
