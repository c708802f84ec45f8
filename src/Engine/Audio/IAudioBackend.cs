namespace BlobMerge.Engine;

/// <summary>
/// What the audio model asks of a device. Every call describes the voice's current state (volume,
/// pitch, loop read from the voice); the model keeps time and ends, so a backend never reports back.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when sounds go nowhere (headless, or no device).</summary>
    bool IsAudible { get; }

    /// <summary>Starts the voice from the beginning of its clip.</summary>
    void Play(AudioVoice voice);

    /// <summary>Silences the voice for good (stopped, ended, or its source went away).</summary>
    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);

    /// <summary>The voice's volume, pitch or loop flag changed while it sounds.</summary>
    void Refresh(AudioVoice voice);

    /// <summary>
    /// True while the game holds (its window is away): everything fades out and stands still; false fades
    /// it back in where it stopped.
    /// </summary>
    void Hold(bool held);

    /// <summary>Once per frame, after the frame's game code.</summary>
    void Update();

    /// <summary>The clip was destroyed: release whatever the device holds for it.</summary>
    void Release(AudioClip clip);
}
