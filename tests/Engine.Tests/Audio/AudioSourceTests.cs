/*
 * Pins down how an AudioSource plays: its clip, the one-shots laid over it, and the position that
 * moves on with each frame. Tests build a TestHost first, create sources under it and advance time
 * with t.Step, where 60 frames make one second. Where the device matters, a RecordingAudioBackend
 * is installed before playing and its Sounding table is compared with the source's own state.
 * Checks around the end of a clip stay at least one frame away from the exact end, so rounding in
 * the summed frame times cannot decide them.
 */
namespace BlobMerge.Engine.Tests.Audio;

public class AudioSourceTests
{
    const float Dt = TestHost.FrameTime;

    /// <summary>
    /// Seconds × rate samples on one channel: 0.5 s at 1000 Hz makes 500 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int sampleRate = 1000) =>
        AudioClip.Create(name, new float[(int)(seconds * sampleRate)], 1, sampleRate);

    static AudioSource NewSource(AudioClip? clip = null)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The expected position is frames / 60 × pitch: 30 frames at pitch 2 give 1.0, and 60 at pitch
    /// 0.5 give 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 0.5f)]
    [InlineData(2f, 30, 1.0f)]
    [InlineData(0.5f, 60, 0.5f)]
    public void Position_advances_by_unscaled_time_times_pitch(float pitch, int frames, float expected)
    {
        using var t = new TestHost();
        var source = NewSource(Clip("long", 10f));
        source.Pitch = pitch;
        source.Play();
        Assert.Equal(0f, source.Time); // the sound manager waits for the position to leave 0

        t.Step(frames);

        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Time, 1e-4f);
    }

    [Fact]
    public void Time_scale_zero_does_not_hold_audio_back()
    {
        using var t = new TestHost();
        var source = NewSource(Clip("short", 0.5f));
        Time.TimeScale = 0;
        source.Play();

        // 15 frames are 0.25 s; with 16 more, 31 frames make about 0.517 s, past the clip's 0.5 s.
        t.Step(15);
        Assert.Equal(0.25f, source.Time, 1e-4f);

        t.Step(16);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Non_looping_clip_ends_and_reads_not_playing_at_time_zero()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(t.Host, backend);
        var clip = Clip("pop", 0.5f);
        var source = NewSource(clip);
        source.Play();

        // 29 frames reach about 0.483 s of 0.5 s, and two more about 0.517 s.
        t.Step(29);
        Assert.True(source.IsPlaying);
        Assert.Single(backend.Sounding);

        t.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(backend.Sounding);
        Assert.Empty(AudioSystem.For(t.Host).Voices);
    }

    [Fact]
    public void Looping_clip_wraps_and_ends_after_its_pass_once_loop_is_cleared()
    {
        using var t = new TestHost();
        var source = NewSource(Clip("hum", 1f));
        source.Loop = true;
        source.Play();

        // 90 frames are 1.5 s, one full pass and half of the next.
        t.Step(90);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 1e-3f);

        source.Loop = false;
        // Half a pass is left, 30 frames: still playing after 29, over after 31.
        t.Step(29);
        Assert.True(source.IsPlaying);
        t.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Source_volume_applies_to_one_shots_still_sounding()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(t.Host, backend);
        var lastMerged = Clip("lastMerged", 1f);
        var merged = Clip("merged", 1f);
        var tapped = Clip("tapped", 1f);
        var source = NewSource();

        // The board player sets the volume, then plays the clip once at factor 1.
        source.Volume = 0.5f;
        source.PlayOneShot(lastMerged);
        Assert.Equal(0.5f, backend.Of(lastMerged).Volume);
        source.Volume = 1f;
        source.PlayOneShot(merged);
        source.PlayOneShot(tapped, 0.25f);

        // One-shot levels follow the source's current volume, not the one at the moment of
        // playing: lastMerged goes from 0.5 to 1, and tapped is 1 × 0.25.
        Assert.Equal(3, backend.Sounding.Count);
        Assert.Equal(1f, backend.Of(lastMerged).Volume);
        Assert.Equal(1f, backend.Of(merged).Volume);
        Assert.Equal(0.25f, backend.Of(tapped).Volume);

        // Muting sets the device levels to 0 but keeps the voices, so unmuting brings their levels
        // back without playing again.
        source.Mute = true;
        Assert.All(backend.Sounding.Values, v => Assert.Equal(0f, v.Volume));
        source.Mute = false;
        source.Pitch = 1.5f;
        Assert.Equal(1f, backend.Of(merged).Volume);
        Assert.All(backend.Sounding.Values, v => Assert.Equal(1.5f, v.Pitch));
        Assert.False(source.IsPlaying); // one-shots are not the source's clip
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_end_on_their_own()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(t.Host, backend);
        var music = Clip("music", 2f);
        var blip = Clip("blip", 0.1f);
        var source = NewSource(music);
        source.Play();
        source.PlayOneShot(blip);
        source.PlayOneShot(blip);

        Assert.Equal(3, backend.Sounding.Count);
        // 7 frames are about 0.117 s: both 0.1 s blips are over, the 2 s music is not.
        t.Step(7);
        Assert.Equal(music, Assert.Single(backend.Sounding.Values).Clip);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(blip);
        // Stop silences one-shots along with the source's clip.
        source.Stop();
        Assert.Empty(backend.Sounding);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(t.Host, backend);
        var source = NewSource(Clip("tune", 1f));
        source.Play();
        t.Step(30);

        source.Pause();
        // 120 frames are 2 s, longer than the whole clip, so a position that still advanced would
        // show.
        t.Step(120);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 1e-4f);
        Assert.True(Assert.Single(backend.Sounding.Values).Paused);

        source.UnPause();
        t.Step(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 1e-4f);
    }

    [Fact]
    public void Play_restarts_and_a_new_clip_stops_the_old_one()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(t.Host, backend);
        var first = Clip("first", 1f);
        var source = NewSource(first);
        source.Play();
        t.Step(30);

        // Playing again must replace the sounding voice; a second one beside it would fail the
        // Single check.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Single(backend.Sounding);

        source.Clip = Clip("second", 1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Sounding);
    }

    [Fact]
    public void Destroyed_or_inactive_source_ignores_play_with_a_warning()
    {
        using var t = new TestHost();
        var clip = Clip("late", 1f);
        var inactive = NewSource(clip);
        inactive.GameObject.SetActive(false);
        var destroyed = NewSource(clip);
        EngineObject.Destroy(destroyed.GameObject);

        // No frame passes after Destroy, so the source has to refuse from that call on, with a
        // warning and not an exception.
        inactive.Play();
        destroyed.PlayOneShot(clip, 0.5f);

        Assert.Empty(AudioSystem.For(t.Host).Voices);
        Assert.Equal(2, t.Messages.Count(m => m.Type == LogType.Warning && m.Text.Contains("destroyed or inactive")));
        Assert.Empty(t.Exceptions);
    }

    [Fact]
    public void Deactivating_destroying_or_unloading_stops_every_voice()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        AudioSystem.Install(t.Host, backend);
        var clip = Clip("loop", 1f);
        var hidden = NewSource(clip);
        var gone = NewSource(clip);
        var orphan = NewSource(Clip("orphan", 1f));
        // Six voices in all: a looping clip and a one-shot per source. The orphan's own clip
        // differs from the shared one, so destroying it leaves its one-shot's clip intact.
        foreach (var s in new[] { hidden, gone, orphan })
        {
            s.Loop = true;
            s.Play();
            s.PlayOneShot(clip);
        }

        hidden.GameObject.SetActive(false);
        EngineObject.Destroy(gone.GameObject);
        EngineObject.Destroy(orphan.Clip);
        t.Step();

        // Only the orphan's one-shot survives, as its source is alive and its clip was not
        // destroyed. The keys are checked because DeviceVoice records neither source nor one-shot
        // flag.
        var left = Assert.Single(backend.Sounding.Keys);
        Assert.Equal((orphan, clip, true), (left.Source, left.Clip, left.IsOneShot));
        Assert.False(orphan.IsPlaying);
        Assert.Contains(backend.Released, c => c.Name == "orphan");

        // Disposing the host has to stop the remaining voice and dispose the backend.
        t.Host.Dispose();
        Assert.Empty(backend.Sounding);
        Assert.True(backend.Disposed);
    }

    [Fact]
    public void Without_an_installed_backend_the_model_runs_silent()
    {
        using var t = new TestHost();
        var source = NewSource(Clip("quiet", 0.25f));
        source.Play();

        Assert.False(AudioSystem.For(t.Host).Backend.IsAudible);
        // 10 frames are about 0.167 s of 0.25 s; 16 are about 0.267 s.
        t.Step(10);
        Assert.True(source.IsPlaying);
        t.Step(6);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// No channels, no sample rate, and 3 samples that do not divide into 2 channels. ThrowsAny
    /// also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 10, 3)]
    public void Create_rejects_inconsistent_pcm(int channels, int sampleRate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], channels, sampleRate));
    }
}
