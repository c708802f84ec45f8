/*
 * Runs the raylib audio output through a test host: the native backend with or without a sound
 * card, the silent backend a headless install picks, and the text describing the device. The first
 * test drives an AudioSource while the host is stepped, so it judges playback by the source's
 * clock and not by sound. The last one needs no device, because it hands DeviceLine a ready-made
 * report.
 */
using BlobMerge.Engine.Raylib.Audio;
using BlobMerge.Testing.Audio;

namespace BlobMerge.Engine.Raylib.Tests.Audio;

/// <summary>The real native backend. Test machines and CI have no sound card, so this mostly covers the silent path.</summary>
public class RaylibAudioBackendTests
{
    [Fact]
    public void Missing_device_means_one_warning_and_a_model_that_keeps_time()
    {
        using var t = new TestHost();
        var backend = new RaylibAudioBackend(t.Host.Log);
        AudioSystem.Install(t.Host, backend);
        var audible = backend.IsAudible;
        var clip = AudioClip.Create("beep", TestWav.Tone(44100, 2), 2, 44100);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;

        source.Loop = true;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        source.Volume = 0.3f;
        source.Pitch = 2f;
        source.Pause();
        source.UnPause();
        // Three steps at pitch 2 reach 0.1 s, so one step is 1/60 s. The pause and resume above
        // fall between steps and cost no time.
        t.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 1e-4f);
        source.Loop = false;
        // With looping off, 28 steps add 28 / 60 × 2 ≈ 0.933 s to the 0.1 s already played, just
        // past the clip's end at 1 s.
        t.Step(28); // one second at pitch 2
        Assert.False(source.IsPlaying);
        EngineObject.Destroy(clip);
        // Disposed before the log is read, so a message written during shutdown would break the
        // count of one.
        t.Host.Dispose();

        if (audible)
            Assert.StartsWith("Audio: the default output through ", Assert.Single(t.Messages).Text);
        else
            Assert.Equal((LogType.Warning, RaylibAudioBackend.NoDeviceWarning), (Assert.Single(t.Messages).Type, t.Messages[0].Text));
        Assert.Empty(t.Exceptions);
    }

    [Fact]
    public void Headless_install_is_silent_and_can_decode_ogg()
    {
        using var t = new TestHost();

        var audio = RaylibAudio.Install(t.Host);

        Assert.IsType<SilentAudioBackend>(audio.Backend);
        Assert.True(AudioClipLoader.CanDecode(".ogg"));
        Assert.Throws<InvalidDataException>(() => AudioClipLoader.Decode("junk", ".ogg", [1, 2, 3, 4]));
        Assert.Empty(t.Messages);
    }

    [Fact]
    public void The_device_line_names_the_backend_and_the_format_the_device_runs_at()
    {
        // Where a line reads "a -> b", the device's own value is the right one: 44100 Hz here, not
        // 48000.
        string[] report =
        [
            "AUDIO: Device initialized successfully",
            "    > Backend:       miniaudio | PulseAudio",
            "    > Format:        32-bit IEEE Floating Point -> 16-bit Signed Integer",
            "    > Channels:      2 -> 2",
            "    > Sample rate:   48000 -> 44100",
            "    > Periods size:  3600",
        ];

        Assert.Equal(
            "Audio: the default output through PulseAudio: 16-bit Signed Integer, 2 channels, 44100 Hz, 3600 frames buffered; mixed at 48000 Hz stereo.",
            RaylibAudioBackend.DeviceLine(report));
        Assert.Equal(
            "Audio: the default output through an unreported backend: format not reported; mixed at 48000 Hz stereo.",
            RaylibAudioBackend.DeviceLine(["AUDIO: Device initialized successfully"]));
    }
}
