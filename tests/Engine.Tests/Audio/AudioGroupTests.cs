/*
 * Checks that a voice's level on the device is its source volume times its one-shot factor times
 * the volume of its group. Each test installs a RecordingAudioBackend on a TestHost and reads the
 * levels it was sent. No frames are stepped, so a group change must reach the device inside the
 * call that makes it.
 */
namespace BlobMerge.Engine.Tests.Audio;

public class AudioGroupTests
{
    /// <summary>
    /// One second of mono silence: 1000 samples at 1000 Hz.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[1000], 1, 1000);

    [Fact]
    public void Group_volumes_reach_the_device_for_voices_already_sounding_and_for_new_ones_of_that_group_only()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        var audio = AudioSystem.Install(t.Host, backend);
        var effects = new GameObject("Board").AddComponent<AudioSource>();
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Group = AudioGroup.Music;
        music.Volume = 0.5f;
        music.Clip = Clip("loop");
        music.Loop = true;
        music.Play();
        effects.PlayOneShot(Clip("merged"), 0.8f);

        audio.SetVolume(AudioGroup.Music, 0f);
        Assert.Equal(0f, backend.Sounding.Values.Single(v => v.Clip.Name == "loop").Volume);
        // This source was never moved to Music, so its level stays 1 × 0.8.
        Assert.Equal(0.8f, backend.Sounding.Values.Single(v => v.Clip.Name == "merged").Volume);

        audio.SetVolume(AudioGroup.Effects, 0f);
        // A one-shot played while its group is at zero still gets a voice, which starts at level
        // 0.
        effects.PlayOneShot(Clip("tapped"));
        Assert.All(backend.Sounding.Values, v => Assert.Equal(0f, v.Volume));

        // Back on: each voice returns to its own level, not to full volume.
        audio.SetVolume(AudioGroup.Music, 1f);
        audio.SetVolume(AudioGroup.Effects, 1f);
        Assert.Equal(0.5f, backend.Sounding.Values.Single(v => v.Clip.Name == "loop").Volume);
        Assert.Equal(0.8f, backend.Sounding.Values.Single(v => v.Clip.Name == "merged").Volume);
    }

    [Fact]
    public void Moving_a_source_to_another_group_applies_that_groups_volume_at_once()
    {
        using var t = new TestHost();
        var backend = new RecordingAudioBackend();
        var audio = AudioSystem.Install(t.Host, backend);
        audio.SetVolume(AudioGroup.Music, 0.25f);
        var source = new GameObject("Channel").AddComponent<AudioSource>();
        source.Clip = Clip("theme");
        source.Play();
        // Not in the Music group yet, so the 0.25 set above does not apply.
        Assert.Equal(1f, backend.Sounding.Values.Single().Volume);
        source.Group = AudioGroup.Music;
        Assert.Equal(0.25f, backend.Sounding.Values.Single().Volume);
    }
}
