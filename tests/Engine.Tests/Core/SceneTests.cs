/*
 * Covers scene replacement, resource lookup and the seeded random generators. Scenes are
 * registered as builder callbacks; LoadScene takes a name, and the swap happens at the end of the
 * next Step, leaving out persistent objects. The resource test works on a ResourceStore over its
 * own temporary folder and tells silent misses from logged failures. The random tests draw from
 * generators with equal seeds side by side, so both must make the same calls in the same order.
 */
namespace BlobMerge.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void ALoadReplacesTheSceneAtTheEndOfTheFrameAndPersistentObjectsSurvive()
    {
        using var t = new TestHost();
        GameObject? first = null, second = null;
        // The builder stores its object in a captured variable, so a null there shows that the
        // scene has not been built yet.
        t.Host.Scenes.Register("first", () => first = new GameObject("first"));
        t.Host.Scenes.Register("second", () => second = new GameObject("second"));
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("child");
        keeperChild.Transform.SetParent(keeper.Transform);
        keeper.DontDestroyOnLoad();

        t.Host.Scenes.LoadScene("first");
        Assert.Null(first);
        t.Step();
        Assert.Equal("first", t.Host.Scenes.Active.Name);

        var probe = first!.AddComponent<Probe>();
        // Requested in the middle of a frame. The journal below still has first.late before
        // disable and destroy, so the old scene finishes its frame before it is torn down.
        probe.OnUpdate = () => t.Host.Scenes.LoadScene("second");
        t.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(new[] { "first.awake", "first.enable", "first.start", "first.fixed", "first.update", "first.late", "first.disable", "first.destroy" }, probe.Journal);
        Assert.Equal("second", t.Host.Scenes.Active.Name);
        Assert.False(second!.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        // DontDestroyOnLoad was called on the parent, and the child moved to the persistent scene
        // with it.
        Assert.Same(t.Host.Scenes.Persistent, keeperChild.Scene);
        // Persistent roots come before those of the active scene, and "child" is absent because
        // only objects without a parent are roots.
        Assert.Equal(new[] { "keeper", "second" }, t.Host.Scenes.AllRoots().Select(g => g.Name));
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndTheCurrentSceneStays()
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
    public void MissingResourcesAnswerNullAndBrokenDataAssetsAreNamed()
    {
        var content = Path.Combine(Path.GetTempPath(), "blobmerge-content", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Tables"));
        File.WriteAllText(Path.Combine(content, "Tables", "good.json"), "{\"savedLevelIndex\":9}");
        // The text ends after the colon, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(content, "Tables", "bad.json"), "{\"savedLevelIndex\":");
        try
        {
            using var log = new Logger { WriteToConsole = false };
            var messages = new List<LogMessage>();
            log.MessageLogged += messages.Add;
            var store = new ResourceStore(content, log);
            var template = new object();
            store.Register("Levels/Level_1", template);

            // A registered object comes back as the same instance, so callers share it.
            Assert.Same(template, store.Load<object>("Levels/Level_1"));
            Assert.Equal(9, store.Load<JsonRecordTests.Sample>("Tables/good")!.savedLevelIndex);
            Assert.Null(store.Load<JsonRecordTests.Sample>("Tables/missing"));
            // Missing resources log nothing. Checking this before the broken file is loaded ties
            // the single message below to bad.json.
            Assert.Empty(messages);
            Assert.Null(store.Load<JsonRecordTests.Sample>("Tables/bad"));
            Assert.Contains("bad.json", Assert.Single(messages).Text);
            Assert.Null(store.FindFile("../../etc/passwd"));
            // Path.Combine returns a rooted second argument alone, so plain joining would lead to
            // the system file; the store has to answer null.
            Assert.Null(store.FindFile("/etc/passwd"));
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}

public class GameRandomTests
{
    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndRangesKeepTheirBounds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var x = a.RangeInclusive(1, 3);
            Assert.Equal(x, b.RangeInclusive(1, 3));
            seen.Add(x);
            var f = a.Range(3f, 3.5f);
            Assert.Equal(f, b.Range(3f, 3.5f));
            Assert.InRange(f, 3f, 3.5f);
            // The integer Range leaves out its upper bound, so (0, 5) yields 0 to 4, whereas
            // RangeInclusive(1, 3) can return 3.
            Assert.InRange(a.Range(0, 5), 0, 4);
            // The result is dropped, but the draw keeps b level with a; without it the comparisons
            // of the next round would fail.
            b.Range(0, 5);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
        // Equal bounds form an empty range, which answers the lower bound.
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void TheStreamsOfASeedAreApartAndGameplayKeepsTheSingleStreamDraws()
    {
        var streams = new RandomStreams(42);
        var single = new GameRandom(42);
        // ToArray fixes the 64 values of each stream. A lazy query would draw new numbers each
        // time it is read, and the comparisons below read them repeatedly.
        var draws = new[] { streams.Gameplay, streams.Cosmetic, streams.Services }
            .Select(r => Enumerable.Range(0, 64).Select(_ => r.NextUInt()).ToArray())
            .ToArray();
        // The gameplay stream must equal a plain GameRandom of the same seed, so how its state is
        // derived from the seed cannot change without breaking this.
        Assert.Equal(Enumerable.Range(0, 64).Select(_ => single.NextUInt()), draws[0]);
        // No shared values either: a stream that were a shifted copy of another would share most of them.
        for (var i = 0; i < draws.Length; i++)
            for (var j = i + 1; j < draws.Length; j++)
                Assert.Empty(draws[i].Intersect(draws[j]));
    }
}
