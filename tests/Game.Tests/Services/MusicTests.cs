/*
 * Renders the music themes and checks their length, loudness, loop seam and repeatability, then
 * plays one through the sound manager. The sample tests share renderings through a static cache
 * filled by Render, so they must only read the arrays. The last test goes the whole way from
 * registration through background loading to a looping channel.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane;

namespace BlobMerge.Game.Tests.Services;

public class MusicTests
{
    /// <summary>
    /// Taken from the theme list itself, so a newly added theme is tested without a change here.
    /// </summary>
    public static TheoryData<string> Themes => new(MusicTheme.All.Select(t => t.Name));

    static readonly Dictionary<string, float[]> Rendered = new();

    static float[] Render(string name)
    {
        // The lock is held while rendering, so two callers asking for one theme cannot both build
        // it or write the dictionary at once.
        lock (Rendered)
        {
            if (!Rendered.TryGetValue(name, out var samples)) Rendered[name] = samples = MusicSynthesizer.Render(MusicTheme.Find(name)!);
            return samples;
        }
    }

    /// <summary>
    /// The peak must lie between 0.3 and 0.5. The silence check walks whole seconds, so a last
    /// partial second is not examined.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_loop_is_a_minute_or_more_audible_and_below_the_effects(string name)
    {
        var samples = Render(name);
        var seconds = samples.Length / (float)MusicSynthesizer.SampleRate;
        var rms = MathF.Sqrt(samples.Average(s => s * s));

        Assert.InRange(seconds, 60f, 90f);
        Assert.InRange(samples.Max(MathF.Abs), 0.3f, 0.5f);
        Assert.True(rms > 0.04f, $"rms {rms}");
        // No stretch of silence: every second of the loop carries sound.
        for (var s = 0; s + MusicSynthesizer.SampleRate <= samples.Length; s += MusicSynthesizer.SampleRate)
            Assert.True(samples.AsSpan(s, MusicSynthesizer.SampleRate).ToArray().Max(MathF.Abs) > 0.02f, $"silent at {s / MusicSynthesizer.SampleRate} s");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_seam_of_each_loop_is_no_rougher_than_the_music_itself(string name)
    {
        var samples = Render(name);
        var steps = new float[samples.Length];
        for (var i = 1; i < samples.Length; i++) steps[i] = MathF.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // The step size that 99.9 % of neighbouring samples stay at or below. The jump from last
        // sample to first, heard at each repeat, may not exceed it.
        var typicalLoudStep = steps[(int)(steps.Length * 0.999)];

        var seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= typicalLoudStep, $"seam step {seam} against {typicalLoudStep}");
    }

    [Fact]
    public void The_same_theme_renders_the_same_samples_and_themes_differ()
    {
        // The second rendering bypasses the cache; through Render the array would be compared with
        // itself.
        Assert.Equal(Render("board"), MusicSynthesizer.Render(MusicTheme.Find("board")!));
        Assert.NotEqual(Render("board").Take(50000), Render("town").Take(50000));
    }

    [Fact]
    public void Music_loads_off_the_frame_and_plays_through_the_sound_manager()
    {
        using var test = new TestHost();
        MusicLibrary.Register(test.Host.Resources);
        // The folder is read at creation, so it is set while the object is inactive.
        var go = new GameObject("Music");
        go.SetActive(false);
        var music = go.AddComponent<SoundManager>();
        music.assetRootPath = MusicLibrary.SoundRoot;
        go.SetActive(true);

        music.PlayBgm(MusicLibrary.ClipName("town"));
        // Still loading right after PlayBgm, which shows the call did not wait for the clip.
        Assert.True(music.IsClipLoading(MusicLibrary.ClipName("town")));
        // The loop is built on a worker; a busy machine may take seconds, so the wait is bounded in real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!music.BgmPlaying && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            test.Step();
            // Frames here run faster than real time, so the short sleep leaves the worker time to
            // finish.
            if (music.IsClipLoading(MusicLibrary.ClipName("town"))) Thread.Sleep(5);
        }

        Assert.True(music.BgmPlaying);
        Assert.True(music.BgmLooping);
        Assert.Equal(MusicTheme.Find("town")!.Seconds, music.GetClipLength(MusicLibrary.ClipName("town")), 1);
    }
}
