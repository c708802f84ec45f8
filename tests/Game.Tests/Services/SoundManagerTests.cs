/*
 * Tests SoundManager's sound effects, music, clip cache and volume rules against silent clips made
 * on the spot. Rig turns off the manager's own update, so it moves only when a test calls
 * ManualUpdate, and Rig.Run steps the engine and the manager in equal frames. Requests return at
 * once while clips load in later updates, so many tests run a frame or more before they look at a
 * channel. Volumes are in decibels, and clips are counted by reference so that those in use stay
 * cached.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane;

namespace BlobMerge.Game.Tests.Services;

public class SoundManagerTests
{
    const float Dt = TestHost.FrameTime;

    /// <summary>A manager over clips registered under "Sfx/"; it is updated by hand so the tests own its time.</summary>
    sealed class Rig : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly SoundManager Manager;

        public Rig(int channels = 4, int cacheSize = 32, params (string Name, float Seconds)[] clips)
        {
            foreach (var (name, seconds) in clips) Register(name, seconds);
            // The fields are set while the object is inactive, because the channel count and cache
            // size must be known when the manager starts.
            var go = new GameObject("Sound");
            go.SetActive(false);
            Manager = go.AddComponent<SoundManager>();
            Manager.seChannelCount = channels;
            Manager.clipCacheSize = cacheSize;
            Manager.assetRootPath = "Sfx";
            Manager.autoUpdate = false;
            go.SetActive(true);
        }

        /// <summary>
        /// One channel at 1000 samples per second: 0.3 s becomes 300 zero samples, enough for
        /// timing without any audible sound.
        /// </summary>
        public void Register(string name, float seconds) =>
            Test.Host.Resources.Register("Sfx/" + name, AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000));

        /// <summary>Steps the engine (audio positions advance) and the manager together.</summary>
        public void Run(float seconds)
        {
            // The margin keeps accumulated rounding from adding a frame: 0.5 s is meant to be 30
            // frames.
            for (var t = 0f; t < seconds - 1e-4f; t += Dt)
            {
                // The engine goes first, so the manager sees the audio positions of the same
                // frame.
                Test.Step(1, Dt);
                Manager.ManualUpdate(Dt);
            }
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// The scale is 20 · log10(linear): 0.5 gives about -6.02 dB and 0.1 gives -20 dB. The decibel
    /// side is checked to three decimals, the way back to four.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    public void Decibels_convert_both_ways(float linear, float decibel)
    {
        Assert.Equal(decibel, SoundManager.ToDecibel(linear), 3);
        Assert.Equal(linear, SoundManager.FromDecibel(decibel), 4);
    }

    /// <summary>
    /// The logarithm of 0 would be minus infinity; a finite lowest value can still be compared and
    /// added to.
    /// </summary>
    [Fact]
    public void Silence_is_the_lowest_float() => Assert.Equal(float.MinValue, SoundManager.ToDecibel(0f));

    [Fact]
    public void With_every_channel_busy_the_one_ending_first_is_cut()
    {
        using var rig = new Rig(clips: [("a", 3f), ("b", 1f), ("c", 2f), ("d", 4f), ("e", 1f)]);
        // Loaded beforehand, so each clip's length, and with it the end of its channel, is known
        // when the fifth request has to choose.
        rig.Manager.Preload(["a", "b", "c", "d", "e"]);
        rig.Run(Dt);

        Assert.Equal([0, 1, 2, 3], new[] { "a", "b", "c", "d" }.Select(n => rig.Manager.PlaySe(n)));
        // The channels end after 3, 1, 2 and 4 s, so "b" on channel 1 is the one to give way.
        Assert.Equal(1, rig.Manager.PlaySe("e"));
        Assert.Equal(["a", "e", "c", "d"], rig.Manager.SeChannels.Select(c => c.ClipName));
    }

    [Fact]
    public void Looping_channels_are_never_cut()
    {
        using var rig = new Rig(channels: 2, clips: [("loop", 1f), ("x", 1f)]);
        rig.Manager.Preload(["loop", "x"]);
        rig.Run(Dt);
        // With stopSame off, the second request takes the other channel instead of restarting the
        // first, which leaves both channels looping.
        rig.Manager.PlaySe("loop", loop: true, stopSame: false);
        rig.Manager.PlaySe("loop", loop: true, stopSame: false);

        // A loop has no end to compare, so a full set of loops makes the new request fail rather
        // than cut one.
        Assert.Equal(SoundManager.NotPlayed, rig.Manager.PlaySe("x"));
    }

    [Fact]
    public void Playing_a_sound_again_restarts_it_on_its_channel()
    {
        using var rig = new Rig(clips: [("pop", 2f)]);
        var first = rig.Manager.PlaySe("pop");
        rig.Run(0.5f);
        Assert.True(rig.Manager.SeChannels[first].Playing);

        var channel = rig.Manager.SeChannels[first];
        var endBefore = channel.EstimatedEndTime;
        Assert.InRange(channel.Source.Time, 0.4f, 0.6f);

        // No second channel is taken: the sound that was half a second in starts over where it is.
        Assert.Equal(first, rig.Manager.PlaySe("pop"));
        rig.Run(Dt * 2);
        Assert.Equal(1, rig.Manager.SeChannels.Count(c => c.Busy));
        // From the start again: the position is back near zero, the end half a second later, one reference held.
        Assert.True(channel.Playing);
        Assert.InRange(channel.Source.Time, 0f, 0.1f);
        Assert.InRange(channel.EstimatedEndTime - endBefore, 0.4, 0.6);
        var clip = channel.Clip!;
        Assert.Equal(1, clip.ReferenceCount);
        // The restarted clip of 2 s has run two frames and now 1.8 s, about 1.83 s in all, so it
        // still plays; 0.3 s more takes it past its end.
        rig.Run(1.8f);
        Assert.True(channel.Playing);
        rig.Run(0.3f);
        Assert.False(channel.Busy);
        Assert.Equal(0, clip.ReferenceCount);
    }

    /// <summary>
    /// The three levels are added and must exceed -80 dB: -40 and -39 make -79, which plays, while
    /// -40 and -40 make exactly -80, which doesn't.
    /// </summary>
    [Theory]
    [InlineData(-40f, -40f, 0f, false)] // exactly at the floor is silence
    [InlineData(-40f, -39f, 0f, true)]
    [InlineData(0f, 0f, -80f, false)]
    public void Requests_at_or_below_the_silence_floor_are_ignored(float master, float se, float volume, bool plays)
    {
        using var rig = new Rig(clips: [("pop", 1f)]);
        rig.Manager.masterVolume = master;
        rig.Manager.seVolume = se;

        Assert.Equal(plays, rig.Manager.PlaySe("pop", volume) != SoundManager.NotPlayed);
    }

    [Fact]
    public void Mute_ignores_new_requests_while_playing_sounds_go_on()
    {
        using var rig = new Rig(clips: [("long", 5f), ("other", 1f)]);
        var channel = rig.Manager.PlaySe("long");
        rig.Run(0.2f);
        rig.Manager.Muted = true;

        Assert.Equal(SoundManager.NotPlayed, rig.Manager.PlaySe("other"));
        rig.Run(0.5f);
        // Mute acts on new requests; a channel that is already busy keeps its sound.
        Assert.True(rig.Manager.SeChannels[channel].Playing);
    }

    [Fact]
    public void A_sound_ends_with_its_clip_and_frees_its_reference()
    {
        using var rig = new Rig(clips: [("pop", 0.3f)]);
        var channel = rig.Manager.SeChannels[rig.Manager.PlaySe("pop")];
        rig.Run(0.2f);
        var clip = channel.Clip!;
        Assert.Equal(1, clip.ReferenceCount);

        rig.Run(0.3f);
        // 0.5 s in all is past the 0.3 s clip, so the update has freed the channel and given back
        // its reference, which lets the cache evict the clip later.
        Assert.False(channel.Busy);
        Assert.Equal(0, clip.ReferenceCount);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_plays_nothing()
    {
        using var rig = new Rig();
        // The request still gets a channel, because the missing clip is noticed only when loading
        // is tried; the channel is freed then.
        var channel = rig.Manager.SeChannels[rig.Manager.PlaySe("nothing")];
        rig.Run(0.1f);

        Assert.False(channel.Busy);
        // At exception level, so the report reaches analytics.
        Assert.Single(rig.Test.Messages, m => m.Text == "can't load asset name=nothing" && m.Type == LogType.Exception);
        rig.Manager.PlaySe("nothing");
        rig.Run(0.1f);
        // The failure is remembered by name, so asking again doesn't repeat the report.
        Assert.Single(rig.Test.Messages, m => m.Text.Contains("name=nothing"));
    }

    [Fact]
    public void An_asset_that_is_not_a_clip_is_reported_with_its_type()
    {
        using var rig = new Rig();
        // A plain string stands under a sound's path, so the load finds something, but of the
        // wrong type.
        rig.Test.Host.Resources.Register("Sfx/text", "not audio");
        rig.Manager.PlaySe("text");
        rig.Run(Dt);

        Assert.Contains(rig.Test.Messages, m => m.Type == LogType.Exception && m.Text.EndsWith(" type=String", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cache_evicts_the_least_recently_requested_unreferenced_clips()
    {
        var names = Enumerable.Range(0, 40).Select(i => "c" + i).ToArray();
        using var rig = new Rig(cacheSize: 32, clips: names.Select(n => (n, 1f)).ToArray());
        rig.Manager.PlaySe("c0"); // in use: survives although it is the oldest
        rig.Run(Dt);
        foreach (var name in names.Skip(1)) rig.Manager.Preload(name);
        // Both updates pass no time, so "c0" doesn't play on towards its end and keeps its
        // reference.
        rig.Manager.ManualUpdate(0f); // loads finish
        rig.Manager.ManualUpdate(0f); // one upkeep

        // Of 40 clips 8 must go. "c0" is in use, so the next oldest, "c1" to "c8", are evicted;
        // "c9" to "c39" are 31 clips and make 32 with "c0".
        Assert.Equal(32, rig.Manager.ClipCount);
        Assert.True(rig.Manager.GetClipLength("c0") > 0f);
        // A clip that is no longer cached reports length 0.
        Assert.All(names.Skip(1).Take(8), n => Assert.Equal(0f, rig.Manager.GetClipLength(n)));
        Assert.All(names.Skip(9), n => Assert.Equal(1f, rig.Manager.GetClipLength(n)));
    }

    [Fact]
    public void A_new_music_waits_for_the_old_one_to_fade_out()
    {
        using var rig = new Rig(clips: [("A", 30f), ("B", 30f)]);
        rig.Manager.PlayBgm("A");
        rig.Run(1f);
        Assert.Equal("A", rig.Manager.BgmName);

        rig.Manager.PlayBgm("B");
        // Both tracks hold a channel during the change: "A" fading out and "B" waiting, not yet
        // playing.
        var a = rig.Manager.BgmChannels.Single(c => c.ClipName == "A");
        var b = rig.Manager.BgmChannels.Single(c => c.ClipName == "B");
        rig.Run(0.4f);
        Assert.True(a.Playing);
        Assert.False(b.Playing);
        // Shortly before the fade ends "A" is almost silent; 0.2 s later its channel is free and
        // "B" starts at full level.
        Assert.True(a.FadedVolume < -40f);

        rig.Run(0.2f);
        Assert.False(a.Busy);
        Assert.True(b.Playing);
        Assert.Equal(0f, b.FadedVolume);

        // Asking for the music that is already playing leaves it running.
        rig.Manager.PlayBgm("B");
        rig.Run(0.5f);
        Assert.True(b.Playing);
        Assert.Equal("B", rig.Manager.BgmName);
    }

    [Fact]
    public void A_reserved_music_starts_when_the_current_one_ends()
    {
        using var rig = new Rig(clips: [("B", 1f), ("C", 10f)]);
        // Not looped, since the reserved track waits for this one to end by itself.
        rig.Manager.PlayBgm("B", loop: false);
        rig.Run(0.2f);
        rig.Manager.ReserveBgm("C");
        var c = rig.Manager.BgmChannels.Single(ch => ch.ClipName == "C");
        // The reserved track already holds its channel, paused, and BgmName already gives its
        // name.
        Assert.True(c.Paused);

        rig.Run(0.5f);
        Assert.True(c.Paused);
        Assert.Equal("C", rig.Manager.BgmName);

        // 0.2 + 0.5 s leaves "B" short of its 1 s; this half second makes 1.2 s and releases "C".
        rig.Run(0.5f);
        Assert.False(c.Paused);
        Assert.True(c.Playing);
    }

    [Fact]
    public void A_fade_in_rises_from_silence_to_the_requested_level()
    {
        using var rig = new Rig(clips: [("A", 30f)]);
        rig.Manager.PlayBgm("A", volume: -6f, fadeInDuration: 2f);
        var a = rig.Manager.BgmChannels.Single(c => c.ClipName == "A");
        rig.Run(1f);
        // The fade is linear in decibels: halfway from -80 to -6 is -43. The range allows for the
        // frame in which the clip loads.
        Assert.InRange(a.FadedVolume, -50f, -30f);

        rig.Run(1.1f);
        Assert.Equal(-6f, a.FadedVolume);
        // The source takes a linear volume, so -6 dB arrives as about 0.501.
        Assert.Equal(SoundManager.FromDecibel(-6f), a.Source.Volume, 4);
    }

    [Fact]
    public void A_fade_in_that_ends_within_one_long_frame_still_raises_the_source()
    {
        using var rig = new Rig(clips: [("A", 30f)]);
        rig.Manager.PlayBgm("A", volume: -9f, fadeInDuration: 0.2f);
        var a = rig.Manager.BgmChannels.Single(c => c.ClipName == "A");
        // The source starts at the silence level, and stays inaudible if the fade's end isn't
        // written to it.
        Assert.Equal(SoundManager.FromDecibel(rig.Manager.silenceDb), a.Source.Volume, 6);

        // A scene load can hold one frame longer than the whole fade.
        rig.Test.Step(1, 0.5f);
        // One update of 0.5 s covers the whole fade of 0.2 s, so there is no step in between; the
        // update that ends the fade must set the volume itself.
        rig.Manager.ManualUpdate(0.5f);

        Assert.Equal(-9f, a.FadedVolume);
        Assert.Equal(SoundManager.FromDecibel(-9f), a.Source.Volume, 4);
    }

    [Fact]
    public void A_change_during_a_cross_fade_replaces_the_music_that_had_only_begun_rising()
    {
        using var rig = new Rig(clips: [("A", 30f), ("B", 30f), ("C", 30f)]);
        rig.Manager.PlayBgm("A");
        rig.Run(1f);
        // The overlap is as long as the fade-out, so "B" starts at once while "A" is still
        // falling.
        rig.Manager.PlayBgm("B", fadeOutDuration: 1.6f, fadeInDuration: 0.2f, overlapDuration: 1.6f);
        rig.Run(Dt);
        var a = rig.Manager.BgmChannels.Single(c => c.ClipName == "A");

        rig.Manager.PlayBgm("C", fadeOutDuration: 1.6f, fadeInDuration: 0.2f, overlapDuration: 1.6f);

        // A, still loud, fades on; B, barely started, gives its channel to C.
        Assert.Same(a, rig.Manager.BgmChannels.Single(c => c.ClipName == "A"));
        Assert.True(a.Playing);
        // Three tracks are in play but only two are kept: the louder one may finish its fade, and
        // the one that was hardly audible is replaced.
        Assert.DoesNotContain(rig.Manager.BgmChannels, c => c.ClipName == "B");
        Assert.Equal("C", rig.Manager.BgmName);
        // Longer than the 1.6 s fade-out, so "A" must be gone and "C" left alone.
        rig.Run(2f);
        Assert.False(a.Busy);
        Assert.Equal("C", rig.Manager.BgmName);
        Assert.True(rig.Manager.BgmPlaying);
    }

    /// <summary>
    /// A negative duration counts as no fade, like 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Stopping_music_without_a_fade_stops_it_on_the_next_update_even_in_a_zero_length_frame(float fade)
    {
        using var rig = new Rig(clips: [("A", 30f)]);
        rig.Manager.PlayBgm("A");
        rig.Run(0.2f);
        rig.Manager.StopBgm(fade);
        // No time passes in this update, so the stop can't rely on a fade advancing.
        rig.Manager.ManualUpdate(0f);

        Assert.False(rig.Manager.BgmPlaying);
    }

    [Fact]
    public void A_fade_out_of_a_sound_below_the_floor_still_stops()
    {
        using var rig = new Rig(clips: [("pop", 5f)]);
        // 20 dB on top of -90 makes -70, above the -80 floor, so the request is accepted although
        // the sound's own volume lies below the floor.
        rig.Manager.seVolume = 20f;
        var index = rig.Manager.PlaySe("pop", volume: -90f);
        rig.Run(0.1f);
        // A fade of 1 s is asked for, but the volume is already under the level it would fall to,
        // so the channel must stop within the next 0.1 s.
        rig.Manager.StopSe(index, 1f);
        rig.Run(0.1f);

        Assert.False(rig.Manager.SeChannels[index].Busy);
    }

    [Fact]
    public void Channel_controls_out_of_range_do_nothing()
    {
        using var rig = new Rig(clips: [("pop", 5f)]);
        rig.Manager.PlaySe("pop");
        // The four channels are numbered 0 to 3; the calls try one past the end, a negative index
        // and one far outside, and none may throw or touch channel 0.
        rig.Manager.SetSePitch(4, 2f);
        rig.Manager.SetSeVolume(-1, -10f);
        rig.Manager.StopSe(9);
        rig.Run(0.1f);

        Assert.True(rig.Manager.SeChannels[0].Playing);
    }

    [Fact]
    public void Destroying_the_manager_releases_its_channels_and_clips()
    {
        using var rig = new Rig(clips: [("pop", 5f)]);
        rig.Manager.PlaySe("pop");
        rig.Run(0.1f);
        EngineObject.Destroy(rig.Manager.GameObject);
        // The removal is checked after a frame has run.
        rig.Test.Step();

        Assert.Equal(0, rig.Manager.ClipCount);
        // The channel list can still be read after the manager is destroyed, and no channel in it
        // is busy.
        Assert.All(rig.Manager.SeChannels, c => Assert.False(c.Busy));
    }
}
