namespace BlobMerge.Engine;

/// <summary>The backend of headless runs: the model keeps its full state, nothing reaches a device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void Play(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Refresh(AudioVoice voice) { }
    public void Hold(bool held) { }
    public void Update() { }
    public void Release(AudioClip clip) { }
    public void Dispose() { }
}
