using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane;

namespace BlobMerge.Game.Tests.Services;

public class MusicDirectorTests
{
    const int Rate = 48000;
    const string LevelSelect = "Sorvelle/Scenes/LevelSelectScene", Board = "Sorvelle/Scenes/MainScene", Town = "Sorvelle/Scenes/MyTownScene";

    /// <summary>
    /// The three screens with steady tones for loops (a pitch of their own each), the sound manager and the
    /// director on a mixing backend, and after every frame the frame's worth of mixed sound.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly MixingAudioBackend Backend = new(Rate);
        public readonly SoundManager Manager;
        public readonly List<float> LoudestChannelDb = new();
        public readonly List<float> MixedDbfs = new();
        readonly float[] _frame = new float[(int)(Rate * TestHost.FrameTime) * AudioMixer.Channels];

        public Rig()
        {
            var host = Test.Host;
            AudioSystem.Install(host, Backend);
            var hz = 220;
            foreach (var theme in new[] { "board", "level_select", "town" })
                host.Resources.Register(MusicLibrary.Folder + "/" + theme, Tone(theme, hz += 110));
            var go = new GameObject("Sound");
            go.SetActive(false);
            Manager = go.AddComponent<SoundManager>();
            Manager.assetRootPath = MusicLibrary.SoundRoot;
            go.SetActive(true);
            go.DontDestroyOnLoad();
            foreach (var scene in new[] { LevelSelect, Board, Town, "Plain" }) host.Scenes.Register(scene, () => { });
            MusicDirector.Install(host, () => Manager);
        }

        /// <summary>A one-second loop of whole cycles at half scale: −3 dB below that in RMS.</summary>
        static AudioClip Tone(string name, int hz) =>
            AudioClip.Create(name, Enumerable.Range(0, Rate).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * hz * i / Rate)).ToArray(), 1, Rate);

        public void Run(float seconds)
        {
            for (var i = 0; i < (int)MathF.Round(seconds / TestHost.FrameTime); i++)
            {
                Test.Step();
                Backend.Mixer.Mix(_frame);
                var playing = Manager.BgmChannels.Where(c => c.Playing).Select(c => c.FadedVolume).DefaultIfEmpty(float.MinValue);
                LoudestChannelDb.Add(playing.Max());
                var power = 0.0;
                for (var s = 0; s < _frame.Length; s += AudioMixer.Channels) power += _frame[s] * _frame[s];
                MixedDbfs.Add((float)(10 * Math.Log10(power / (_frame.Length / AudioMixer.Channels) + 1e-20)));
            }
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>One loop at the director's level: a half-scale sine (−9 dBFS RMS) lowered by the music volume.</summary>
    static readonly float SteadyDbfs = -9.03f + MusicDirector.Volume;

    [Fact]
    public void Screen_changes_never_leave_both_music_channels_quiet_even_when_they_come_faster_than_the_fade()
    {
        using var rig = new Rig();
        var host = rig.Test.Host;
        host.Scenes.LoadScene(LevelSelect);
        rig.Run(1f);
        Assert.Equal(MusicLibrary.ClipName("level_select"), rig.Manager.BgmName);
        rig.LoudestChannelDb.Clear();
        rig.MixedDbfs.Clear();

        host.Scenes.LoadScene(Board);
        rig.Run(3f);
        // The town for one frame, then back to the map before the first change has settled.
        host.Scenes.LoadScene(Town);
        rig.Run(TestHost.FrameTime);
        host.Scenes.LoadScene(LevelSelect);
        rig.Run(0.5f);
        host.Scenes.LoadScene(Town);
        rig.Run(3f);
        // A scene without a loop of its own keeps the town's.
        host.Scenes.LoadScene("Plain");
        rig.Run(1f);

        // The louder loop stays within 12 dB of its full level, and so does what reaches the device.
        var quietestChannel = rig.LoudestChannelDb.Select((db, frame) => (db, frame)).MinBy(x => x.db);
        Assert.True(quietestChannel.db >= MusicDirector.Volume - 12f, $"both music channels at or below {quietestChannel.db:0.0} dB at frame {quietestChannel.frame}");
        var quietestMix = rig.MixedDbfs.Select((db, frame) => (db, frame)).MinBy(x => x.db);
        Assert.True(quietestMix.db >= SteadyDbfs - 12f, $"the mix fell to {quietestMix.db:0.0} dBFS at frame {quietestMix.frame} (steady {SteadyDbfs:0.0})");

        // Each old loop faded out for good: only the town's plays, at its full level.
        Assert.Equal(MusicLibrary.ClipName("town"), rig.Manager.BgmName);
        Assert.Single(rig.Manager.BgmChannels, c => c.Busy);
        Assert.Equal(SteadyDbfs, rig.MixedDbfs[^1], 0.5f);
    }
}
