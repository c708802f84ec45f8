namespace BlobMerge.Engine.Raylib.Audio;

/// <summary>Boot-time wiring of audio for the desktop build.</summary>
public static class RaylibAudio
{
    /// <summary>
    /// Registers the OGG decoder (in every mode, so headless runs load the same clips) and installs the
    /// audio system: silent when headless, otherwise on raylib's device (silent too when there is none).
    /// </summary>
    public static AudioSystem Install(EngineHost host)
    {
        AudioClipLoader.RegisterDecoder(".ogg", data => RaylibAudioDecoder.Decode(".ogg", data));
        IAudioBackend backend = host.Options.Headless ? new SilentAudioBackend() : new RaylibAudioBackend(host.Log);
        return AudioSystem.Install(host, backend);
    }
}
