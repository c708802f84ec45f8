/*
 * Tests AudioMixer sample by sample, without a device. The tests start tracks on a mixer, change
 * them between calls to Pull, and compare the left channel it returns with values worked out from
 * the clip. Ramp clips show where a track is reading, since a sample's value gives its position;
 * constant clips show the gain. Time passes only while Pull mixes, so a change to a track takes
 * effect in the next Pull.
 */
namespace BlobMerge.Engine.Tests.Audio;

public class AudioMixerTests
{
    const int Rate = 48000;
    /// <summary>
    /// Frames a gain change may take to arrive. Tests pull a few more than this when they need the
    /// glide to be over.
    /// </summary>
    static readonly int GlideFrames = (int)(AudioMixer.GlideSeconds * Rate);

    /// <summary>A ramp from −0.5 up to just under 0.5: every frame differs, so a lost or repeated frame shows.</summary>
    static float[] Ramp(int frames) => Enumerable.Range(0, frames).Select(i => -0.5f + (float)i / frames).ToArray();

    /// <summary>Mixes in buffers of uneven sizes, as a device asks, and answers the left channel.</summary>
    static float[] Pull(AudioMixer mixer, int frames)
    {
        var left = new float[frames];
        int[] sizes = [800, 333, 1, 1024, 47];
        for (int done = 0, k = 0; done < frames; k++)
        {
            // The last buffer is cut to what is still missing, so the mixer advances by exactly
            // the frames asked for and the next Pull carries on from there.
            var count = Math.Min(sizes[k % sizes.Length], frames - done);
            var buffer = new float[count * AudioMixer.Channels];
            mixer.Mix(buffer);
            for (var f = 0; f < count; f++) left[done + f] = buffer[f * AudioMixer.Channels];
            done += count;
        }
        return left;
    }

    public static TheoryData<int, int, float, string> Loops => new()
    {
        // clip rate, channels, pitch, what the case shows
        { Rate, 1, 1f, "every frame once per lap, the last followed straight by the first" },
        { Rate, 2, 1f, "interleaved clips the same way" },
        { Rate, 1, 2f, "a raised pitch skips frames evenly across the seam" },
        { Rate / 2, 1, 1f, "a slower clip interpolates between its last frame and its first" },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_wraps_with_no_missing_or_extra_samples(int clipRate, int channels, float pitch, string why)
    {
        // The 3500 frames pulled below cross the seam several times: 3.5 laps at step 1, 7 at
        // pitch 2, 1.75 at half the rate.
        const int ClipFrames = 1000;
        var ramp = Ramp(ClipFrames);
        var samples = ramp.SelectMany(s => Enumerable.Repeat(s, channels)).ToArray();
        var mixer = new AudioMixer(Rate);
        mixer.Start(AudioClip.Create("loop", samples, channels, clipRate), 1f, pitch, loop: true);

        var output = Pull(mixer, 3500);

        var step = pitch * clipRate / (double)Rate;
        for (var i = 0; i < output.Length; i++)
        {
            // With a step of 0.5, output frame 1999 sits at 999.5: halfway between the last
            // sample, 0.499, and the first, −0.5, so −0.0005 is expected. Frame 0 is compared too,
            // which means a new track starts at full gain without gliding in.
            var position = i * step % ClipFrames;
            var index = (int)position;
            var fraction = (float)(position - index);
            var expected = ramp[index] + (ramp[(index + 1) % ClipFrames] - ramp[index]) * fraction;
            Assert.True(Math.Abs(output[i] - expected) < 1e-5f, $"{why}: frame {i} is {output[i]}, expected {expected}");
        }
        Assert.Equal(1, mixer.TrackCount);
    }

    [Fact]
    public void A_clip_that_does_not_loop_plays_each_frame_once_and_leaves()
    {
        var ramp = Ramp(1000);
        var mixer = new AudioMixer(Rate);
        mixer.Start(AudioClip.Create("once", ramp, 1, Rate), 1f, 1f, loop: false);

        var output = Pull(mixer, 1500);

        // Compared without a tolerance: at matching rates, pitch 1 and volume 1 the samples must
        // pass through unchanged.
        Assert.Equal(ramp, output[..1000]);
        Assert.All(output[1000..], s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.TrackCount);
    }

    [Fact]
    public void Level_changes_pauses_and_stops_glide_without_a_step()
    {
        // A constant signal: the output is the gain itself.
        var mixer = new AudioMixer(Rate);
        var track = mixer.Start(AudioClip.Create("dc", Enumerable.Repeat(1f, 100).ToArray(), 1, Rate), 1f, 1f, loop: true);
        // The steepest slope allowed is a full-scale change spread over the whole glide; the small
        // extra absorbs float rounding.
        var maxStep = 1f / GlideFrames + 1e-6f;

        mixer.Set(track, 0f, 1f, loop: true);
        var fall = Pull(mixer, GlideFrames + 10);
        mixer.Set(track, 0.5f, 1f, loop: true);
        var rise = Pull(mixer, GlideFrames + 10);
        mixer.SetPaused(track, true);
        var pause = Pull(mixer, GlideFrames + 10);
        mixer.SetPaused(track, false);
        var resume = Pull(mixer, GlideFrames + 10);
        mixer.Stop(track);
        var stop = Pull(mixer, GlideFrames + 10);

        // Each part must begin within one step of where the previous part ended, so a jump at the
        // moment of the call is caught as well as one inside the buffer.
        foreach (var (name, part, from, to) in new[] { ("fall", fall, 1f, 0f), ("rise", rise, 0f, 0.5f), ("pause", pause, 0.5f, 0f), ("resume", resume, 0f, 0.5f), ("stop", stop, 0.5f, 0f) })
        {
            Assert.True(Math.Abs(part[0] - from) <= maxStep, $"{name} started at {part[0]}");
            for (var i = 1; i < part.Length; i++)
                Assert.True(Math.Abs(part[i] - part[i - 1]) <= maxStep, $"{name} stepped by {part[i] - part[i - 1]} at frame {i}");
            Assert.Equal(to, part[GlideFrames + 1], 4);
        }
        // Stop only starts the glide to silence; the track leaves the mixer during the Pull that
        // finishes it.
        Assert.Equal(0, mixer.TrackCount);
    }

    [Fact]
    public void A_paused_track_keeps_its_place_and_resumes_from_it()
    {
        var ramp = Ramp(Rate);
        var mixer = new AudioMixer(Rate);
        var track = mixer.Start(AudioClip.Create("ramp", ramp, 1, Rate), 1f, 1f, loop: false);
        Pull(mixer, 1000);
        mixer.SetPaused(track, true);
        // The track moves on while it glides out, to frame 1000 + GlideFrames, and must then stand
        // still for the other 5000. Had it kept moving, the value read below would be off by about
        // 5000 / 48000 ≈ 0.1.
        Pull(mixer, GlideFrames + 5000);
        mixer.SetPaused(track, false);

        // It glided out over the glide's frames and stood still: the next frame follows them.
        var next = Pull(mixer, GlideFrames + 1)[^1];
        // GlideFrames is counted twice: once for the glide out, once for the glide back in, after
        // which the gain is full again and the sample can be compared directly.
        Assert.Equal(ramp[1000 + GlideFrames + GlideFrames], next, 3);
    }

    [Fact]
    public void A_hold_fades_the_whole_mix_out_stands_it_still_and_brings_it_back_where_it_was()
    {
        var ramp = Ramp(Rate);
        var holdFrames = (int)(AudioMixer.HoldFadeSeconds * Rate);
        var mixer = new AudioMixer(Rate);
        mixer.Start(AudioClip.Create("loop", Enumerable.Repeat(0.5f, 100).ToArray(), 1, Rate), 1f, 1f, loop: true);
        // Volume 0 keeps this track out of the output, so the constant loop alone shows the fade.
        // Its one second equals the time held below: if it advanced during the hold, it would end
        // and the final track count would be 1.
        mixer.Start(AudioClip.Create("ramp", ramp, 1, Rate), 0f, 1f, loop: false);

        mixer.Hold(true);
        var fade = Pull(mixer, holdFrames + 10);
        var held = Pull(mixer, Rate);
        mixer.Hold(false);
        var back = Pull(mixer, holdFrames + 10);

        Assert.Equal(0.5f, fade[0], 3);
        // The fade may only fall, and by less than 0.0001 a frame.
        for (var i = 1; i < fade.Length; i++) Assert.True(fade[i] <= fade[i - 1] + 1e-6f && fade[i - 1] - fade[i] < 1e-4f, $"fade stepped at {i}");
        Assert.Equal(0f, fade[^1]);
        Assert.All(held, s => Assert.Equal(0f, s));
        Assert.Equal(0.5f, back[^1], 3);
        // The one-shot under the hold lost no time: it still has the second it had left, less the fades.
        Assert.Equal(2, mixer.TrackCount);
    }

    [Fact]
    public void The_sum_never_leaves_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        var loud = AudioClip.Create("loud", Enumerable.Repeat(0.8f, 100).ToArray(), 1, Rate);
        mixer.Start(loud, 1f, 1f, loop: true);
        mixer.Start(loud, 1f, 1f, loop: true);

        // Two tracks at 0.8 add up to 1.6, which must be limited to exactly 1.
        Assert.All(Pull(mixer, 500), s => Assert.Equal(1f, s));
    }
}
