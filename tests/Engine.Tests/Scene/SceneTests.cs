/*
 * Covers scene switching and resource lookup. Scenes are registered as build actions under a name,
 * LoadScene only notes the request, and the switch happens within Step, so the tests step once
 * before looking at the result. The last test needs no host: it points a ResourceStore at a
 * temporary content folder and collects its log messages.
 */
using BlobMerge.Engine.Tests.Core;
using BlobMerge.Engine.Tests.Storage;

namespace BlobMerge.Engine.Tests.Scene;

public class SceneTests
{
    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_persistent_objects_survive()
    {
        using var t = new TestHost();
        GameObject? first = null, second = null;
        t.Host.Scenes.Register("first", () => first = new GameObject("first"));
        t.Host.Scenes.Register("second", () => second = new GameObject("second"));
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("child");
        keeperChild.Transform.SetParent(keeper.Transform);
        // Called on the root after the child is attached, so the whole tree moves to the
        // persistent scene.
        keeper.DontDestroyOnLoad();

        t.Host.Scenes.LoadScene("first");
        // The build action has not run yet, as LoadScene does not build the scene itself.
        Assert.Null(first);
        t.Step();
        Assert.Equal("first", t.Host.Scenes.Active.Name);

        var probe = first!.AddComponent<Probe>();
        // Requesting the load from inside an update shows that the frame is completed first: the
        // journal still gets first.late before the disable and destroy calls.
        probe.OnUpdate = () => t.Host.Scenes.LoadScene("second");
        t.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(new[] { "first.awake", "first.enable", "first.start", "first.fixed", "first.update", "first.late", "first.disable", "first.destroy" }, probe.Journal);
        Assert.Equal("second", t.Host.Scenes.Active.Name);
        Assert.False(second!.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.Same(t.Host.Scenes.Persistent, keeperChild.Scene);
        // Persistent roots come before those of the active scene, and the child is absent because
        // it has a parent.
        Assert.Equal(new[] { "keeper", "second" }, t.Host.Scenes.AllRoots().Select(g => g.Name));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("here", () => new GameObject("here"));
        t.Host.Scenes.LoadScene("here");
        t.Step();
        t.Host.Scenes.LoadScene("Sorvelle/Scenes/Nowhere");
        t.Step();
        Assert.Equal("here", t.Host.Scenes.Active.Name);
        Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text.Contains("Sorvelle/Scenes/Nowhere"));
    }

    [Fact]
    public void Missing_resources_answer_null_and_broken_data_assets_are_named()
    {
        var content = Path.Combine(Path.GetTempPath(), "blobmerge-content", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Tables"));
        File.WriteAllText(Path.Combine(content, "Tables", "good.json"), "{\"savedLevelIndex\":9}");
        File.WriteAllText(Path.Combine(content, "Tables", "bad.json"), "{\"savedLevelIndex\":");
        try
        {
            // Declared inside the try so that the finally block removes the folder even when an
            // assertion fails.
            using var log = new Logger { WriteToConsole = false };
            var messages = new List<LogMessage>();
            log.MessageLogged += messages.Add;
            var store = new ResourceStore(content, log);
            var template = new object();
            store.Register("Levels/Level_1", template);

            // Registered objects come back as the same instance, with no file behind them.
            Assert.Same(template, store.Load<object>("Levels/Level_1"));
            Assert.Equal(9, store.Load<JsonRecordTests.Sample>("Tables/good")!.savedLevelIndex);
            Assert.Null(store.Load<JsonRecordTests.Sample>("Tables/missing"));
            // A missing resource is an ordinary null answer and is not logged, so the message
            // counted below can come only from the broken file.
            Assert.Empty(messages);
            Assert.Null(store.Load<JsonRecordTests.Sample>("Tables/bad"));
            Assert.Contains("bad.json", Assert.Single(messages).Text);
            Assert.Null(store.FindFile("../../etc/passwd"));
            // Path.Combine drops its first part when the second is rooted, so an absolute path
            // needs its own check to give null here.
            Assert.Null(store.FindFile("/etc/passwd"));
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
