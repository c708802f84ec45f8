/*
 * Follows the background music through scene changes: MusicDirector reacts to each loaded scene
 * and tells the SoundManager which loop to play. The test loads three empty scenes in turn and
 * watches the manager's channels to see when one loop fades out and the next begins.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.Tests;
using Olvane;

namespace BlobMerge.Game.Tests.Services;

public class MusicDirectorTests
{
    [Fact]
    public void Each_screen_cross_fades_into_its_own_loop()
    {
        using var test = new TestHost();
        var host = test.Host;
        foreach (var theme in new[] { "board", "level_select", "town" })
            host.Resources.Register(MusicLibrary.Folder + "/" + theme, AudioClip.Create(theme, new float[60 * 100], 1, 100));
        var go = new GameObject("Sound");
        // The manager must not wake up before its asset root is set.
        go.SetActive(false);
        var manager = go.AddComponent<SoundManager>();
        manager.assetRootPath = MusicLibrary.SoundRoot;
        go.SetActive(true);
        go.DontDestroyOnLoad();
        foreach (var scene in new[] { "Sorvelle/Scenes/LevelSelectScene", "Sorvelle/Scenes/MainScene", "Plain" }) host.Scenes.Register(scene, () => { });
        MusicDirector.Install(host, () => manager);

        host.Scenes.LoadScene("Sorvelle/Scenes/LevelSelectScene");
        test.Step(30);
        Assert.Equal(MusicLibrary.ClipName("level_select"), manager.BgmName);
        var map = manager.BgmChannels.Single(c => c.Playing);

        host.Scenes.LoadScene("Sorvelle/Scenes/MainScene");
        test.Step(2);
        // The new channel already has its clip but waits for its delayed start.
        var board = manager.BgmChannels.Single(c => c.ClipName == MusicLibrary.ClipName("board"));
        Assert.True(map.Playing);
        Assert.False(board.Playing);

        // The new loop starts before the old one has faded out, then both overlap for a moment.
        test.Step((int)((MusicDirector.FadeOut - MusicDirector.Overlap) * 60) + 2);
        Assert.True(board.Playing);
        Assert.True(map.Playing);
        test.Step((int)(MusicDirector.FadeOut * 60));
        Assert.False(map.Busy);

        // This scene has no theme of its own, so the board loop must keep running instead of
        // stopping.
        host.Scenes.LoadScene("Plain");
        test.Step(120);
        Assert.Equal(MusicLibrary.ClipName("board"), manager.BgmName);
        Assert.True(board.Playing);
    }
}
