/*
 * Checks that SoundPlayer finds a clip by key in its SoundModel and plays it on the AudioSource,
 * and that an unknown key, a missing model or a destroyed source ends without an exception.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using GameKit.Scripts.Models;
using GameKit.Scripts.Presentations;
using Sorvelle;

namespace BlobMerge.Game.Tests.Kit;

public class SoundPlayerTests
{
    sealed record Entry(Sound id, AudioClip? clip) : ISoundInfo<Sound>;

    [Fact]
    public void The_later_entry_wins_and_an_unknown_key_warns_without_sound()
    {
        using var t = new TestHost();
        var first = AudioClip.Create("first", new float[100], 1, 44100);
        var second = AudioClip.Create("second", new float[100], 1, 44100);
        // Both entries share one key, so building the model must replace the first clip instead of
        // rejecting the duplicate.
        var model = new SoundModel<Sound>([new Entry(Sound.Merged, first), new Entry(Sound.Merged, second)]);
        var source = new GameObject("source").AddComponent<AudioSource>();
        var player = new SoundPlayer<Sound>(source, model);
        player.PlayOnShot(Sound.Merged, 0.5f);
        player.PlayOnShot(Sound.Tapped, 1f);
        // A single voice proves that the unknown key started nothing. The volume staying at 0.5
        // shows that its call returned before applying its own volume of 1.
        Assert.Equal(new[] { "second" }, AudioSystem.For(t.Host).Voices.Select(v => v.Clip.Name));
        Assert.Equal(0.5f, source.Volume);
        Assert.Contains(t.Messages, m => m.Type == LogType.Warning && m.Text == "[SoundPlayer] 未定義のKeyです: Tapped");

        new SoundPlayer<Sound>(source, null).PlayOnShot(Sound.Merged, 1f);
        Assert.Contains(t.Messages, m => m.Text == "SoundModelがありません");

        EngineObject.Destroy(source.GameObject);
        player.PlayOnShot(Sound.Merged, 1f); // a delayed sound after its scene is gone: nothing happens
        Assert.Empty(t.Exceptions);
    }
}
