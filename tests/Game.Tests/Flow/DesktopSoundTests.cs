using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Flow;

/// <summary>M and a window gone away, heard through the mixer: both fade rather than cut.</summary>
public class DesktopSoundTests
{
    const int Rate = 48000;

    sealed class Rig : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly MixingAudioBackend Backend = new(Rate);
        readonly float[] _frame = new float[(int)(Rate * TestHost.FrameTime) * AudioMixer.Channels];

        public Rig()
        {
            AudioSystem.Install(Test.Host, Backend);
            DesktopControls.Install(Test.Host);
            // A constant signal on each group: what reaches the device is the sum of their gains.
            foreach (var group in new[] { AudioGroup.Music, AudioGroup.Effects })
            {
                var source = new GameObject(group.ToString()).AddComponent<AudioSource>();
                source.Group = group;
                source.Clip = AudioClip.Create(group.ToString(), Enumerable.Repeat(0.25f, 480).ToArray(), 1, Rate);
                source.Loop = true;
                source.Play();
            }
        }

        /// <summary>Steps the game and answers the left channel of what the device would have played meanwhile.</summary>
        public List<float> Run(float seconds)
        {
            var left = new List<float>();
            for (var i = 0; i < (int)MathF.Round(seconds / TestHost.FrameTime); i++)
            {
                Test.Step();
                Backend.Mixer.Mix(_frame);
                for (var s = 0; s < _frame.Length; s += AudioMixer.Channels) left.Add(_frame[s]);
            }
            return left;
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>Milliseconds the level takes from nine tenths of the way to a tenth (falling) or back, and the largest sample step.</summary>
    static (float Ms, float MaxStep) Transition(List<float> samples, float from, float to)
    {
        int Crossing(float share) => samples.FindIndex(s => from > to ? s <= to + (from - to) * share : s >= to - (to - from) * share);
        var begin = Crossing(0.9f);
        var end = Crossing(0.1f);
        var maxStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(begin >= 0 && end >= begin, "the level never got there");
        return ((end - begin) * 1000f / Rate, maxStep);
    }

    [Fact]
    public void The_mute_key_fades_everything_out_and_back_over_a_few_tens_of_milliseconds()
    {
        using var rig = new Rig();
        Assert.Equal(0.5f, rig.Run(0.1f)[^1], 4);

        AudioSettings.ToggleMute();
        var off = rig.Run(0.1f);
        AudioSettings.ToggleMute();
        var on = rig.Run(0.1f);

        foreach (var (name, part, from, to) in new[] { ("off", off, 0.5f, 0f), ("on", on, 0f, 0.5f) })
        {
            var (ms, maxStep) = Transition(part, from, to);
            Assert.InRange(ms, 15f, 60f);
            Assert.True(maxStep < 0.001f, $"M {name} stepped by {maxStep}");
            Assert.Equal(to, part[^1], 4);
        }
    }

    [Fact]
    public void A_window_gone_away_fades_the_sound_out_holds_it_and_fades_it_back_on_return()
    {
        using var rig = new Rig();
        rig.Run(0.1f);

        rig.Test.Host.Device.SetSuspended(true);
        var away = rig.Run(1f);
        Assert.True(AudioSystem.For(rig.Test.Host).IsHeld);
        rig.Test.Host.Device.SetSuspended(false);
        var back = rig.Run(1f);

        Assert.False(AudioSystem.For(rig.Test.Host).IsHeld);
        Assert.InRange(Transition(away, 0.5f, 0f).Ms, 150f, 400f);
        Assert.All(away.Skip(Rate / 2), s => Assert.Equal(0f, s));
        Assert.InRange(Transition(back, 0f, 0.5f).Ms, 150f, 400f);
        Assert.Equal(0.5f, back[^1], 4);
        // Both loops still sound afterwards: held, not stopped.
        Assert.Equal(2, rig.Backend.Mixer.TrackCount);
    }
}
