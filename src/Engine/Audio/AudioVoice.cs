namespace BlobMerge.Engine;

/// <summary>
/// One sounding clip: a source's own clip or one of its one-shots. The model owns its state; a backend
/// reads it to drive the device and may keep its own handle per voice.
/// </summary>
public sealed class AudioVoice
{
    readonly AudioSystem _system;

    internal AudioVoice(AudioSystem system, AudioSource source, AudioClip clip, float volumeScale, bool isOneShot)
    {
        _system = system;
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = isOneShot;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }

    /// <summary>The one-shot's own factor on the source volume (1 for the source's clip).</summary>
    public float VolumeScale { get; }

    /// <summary>Linear loudness to play at: source volume × factor × the source's group volume, 0 while muted.</summary>
    public float Volume => Source.Mute ? 0f : Math.Clamp(Source.Volume * VolumeScale, 0f, 1f) * _system.VolumeOf(Source.Group);

    public float Pitch => Source.Pitch;

    /// <summary>One-shots never loop; the source's clip follows the source's loop flag.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    public bool Paused { get; internal set; }

    /// <summary>Seconds into the clip, advanced by unscaled time × pitch and wrapped while looping.</summary>
    public double Position { get; internal set; }

    /// <summary>Advances the position; answers false once a non-looping voice has run past its end.</summary>
    internal bool Advance(double seconds)
    {
        if (Paused) return true;
        var length = (double)Clip.Length;
        if (length <= 0) return false;
        Position += seconds * Pitch;
        if (Position < length) return true;
        if (!Loop) return false;
        Position %= length;
        return true;
    }
}
