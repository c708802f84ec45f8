/*
 * Stands in for a sound device by keeping a table of sounding voices that tests can inspect. Play
 * adds an entry, Pause, Resume and Refresh replace it with a changed copy, and Stop removes it.
 */
namespace BlobMerge.Engine.Tests.Audio;

/// <summary>A backend that remembers what the device would be doing for each voice.</summary>
sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record DeviceVoice(AudioClip Clip, float Volume, float Pitch, bool Loop, bool Paused);

    public Dictionary<AudioVoice, DeviceVoice> Sounding { get; } = new();
    public List<AudioClip> Released { get; } = new();
    public int Updates { get; private set; }
    public bool Disposed { get; private set; }

    public bool IsAudible => true;

    /// <summary>
    /// Copies the voice's settings as they are now; later changes to the voice show up here only
    /// after Refresh.
    /// </summary>
    public void Play(AudioVoice v) => Sounding[v] = new(v.Clip, v.Volume, v.Pitch, v.Loop, false);
    public void Stop(AudioVoice v) => Assert.True(Sounding.Remove(v), "stopped a voice the device was not playing");
    /// <summary>
    /// A voice that was not played has no entry, so reading it throws and fails the test. Resume
    /// and Refresh work the same way.
    /// </summary>
    public void Pause(AudioVoice v) => Sounding[v] = Sounding[v] with { Paused = true };
    public void Resume(AudioVoice v) => Sounding[v] = Sounding[v] with { Paused = false };
    public void Refresh(AudioVoice v) => Sounding[v] = Sounding[v] with { Volume = v.Volume, Pitch = v.Pitch, Loop = v.Loop };
    public void Hold(bool held) => Held = held;
    public bool Held { get; private set; }
    public void Update() => Updates++;
    public void Release(AudioClip clip) => Released.Add(clip);
    public void Dispose() => Disposed = true;

    /// <summary>
    /// Throws unless exactly one sounding voice uses the clip.
    /// </summary>
    public DeviceVoice Of(AudioClip clip) => Sounding.Values.Single(v => v.Clip == clip);
}
