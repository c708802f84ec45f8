/*
 * Checks loading of assets through background providers: the request comes back at once, the
 * provider builds on a worker thread, and the test polls until the request is done. A gate event
 * holds providers back, so the state before a build ends can be examined without racing it. The
 * outcomes covered are a built asset, a build that throws, and a load dropped because its host
 * ended.
 */
namespace BlobMerge.Engine.Tests.Resources;

public sealed class BackgroundLoadTests
{
    sealed class Built : Asset;

    /// <summary>
    /// Serves both as the limit for a provider waiting at the gate and as the limit for a test
    /// waiting on a request.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    static void WaitUntilDone(ResourceRequest request)
    {
        // Polls against a deadline, so a request that never finishes fails the test by name
        // instead of hanging the run.
        var deadline = DateTime.UtcNow + Patience;
        while (!request.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(request.IsDone, $"{request.Path} did not finish within {Patience}");
    }

    [Fact]
    public void A_request_never_holds_the_frame_and_an_unloaded_asset_is_destroyed_and_built_again()
    {
        using var t = new TestHost();
        using var gate = new ManualResetEventSlim();
        var builds = new List<Built>();
        t.Host.Resources.RegisterBackgroundProvider("slow", _ =>
        {
            if (!gate.Wait(Patience)) throw new TimeoutException("the gate was never opened");
            var built = new Built();
            // The provider runs on a worker thread, so adding to the shared list is guarded.
            lock (builds) builds.Add(built);
            return built;
        });

        var request = t.Host.Resources.LoadAsync("slow/song");
        Assert.False(request.IsDone);
        // A pending request shows neither asset nor error; IsDone tells it apart from one that was
        // dropped.
        Assert.Null(request.Asset);
        Assert.Null(request.Error);

        gate.Set();
        WaitUntilDone(request);
        var first = Assert.IsType<Built>(request.Asset);
        // A finished asset is answered from the cache: the new request holds it at once, with no
        // wait.
        Assert.Same(first, t.Host.Resources.LoadAsync("slow/song").Asset);

        t.Host.Resources.Unload("slow/song");
        Assert.True(first.IsDestroyed);
        var again = t.Host.Resources.LoadAsync("slow/song");
        WaitUntilDone(again);
        Assert.NotSame(first, again.Asset);
        // Two builds in all: the repeated load before the unload made none, the load after it made
        // one.
        Assert.Equal(2, builds.Count);
    }

    [Fact]
    public void Loads_still_queued_when_their_host_ends_are_dropped_not_built()
    {
        // Far more loads than the pool has workers: while the first ones hold their workers, the rest wait
        // in its queue. A process that makes host after host (tests, fuzzer, solver) kept every one of
        // them, and each kept its host alive, until all were built.
        const int loads = 200;
        using var gate = new ManualResetEventSlim();
        var built = 0;
        var requests = new List<ResourceRequest>();
        // The host ends while the gate is still shut, so no build can have finished by then.
        using (var t = new TestHost())
        {
            t.Host.Resources.RegisterBackgroundProvider("slow", _ =>
            {
                gate.Wait(Patience);
                Interlocked.Increment(ref built);
                return new Built();
            });
            for (var i = 0; i < loads; i++) requests.Add(t.Host.Resources.LoadAsync($"slow/song{i}"));
        }
        gate.Set();
        // Dropped loads must report done as well, or anyone waiting on them would wait forever.
        foreach (var request in requests) WaitUntilDone(request);

        // The builds already holding a worker may finish, and their number depends on the machine,
        // so only an upper bound is checked. With 16 built, for example, the other 184 requests
        // must have neither asset nor error.
        Assert.InRange(built, 0, loads / 2);
        Assert.Equal(loads - built, requests.Count(r => r.Asset is null && r.Error is null));
    }

    [Fact]
    public void A_failed_build_answers_no_asset_and_tells_why()
    {
        using var t = new TestHost();
        t.Host.Resources.RegisterBackgroundProvider("broken", path => throw new InvalidDataException($"{path} is damaged"));

        var request = t.Host.Resources.LoadAsync("broken/song");
        WaitUntilDone(request);

        Assert.Null(request.Asset);
        Assert.Equal("broken/song is damaged", Assert.IsType<InvalidDataException>(request.Error).Message);
        t.Host.Resources.Unload("broken/song");
    }
}
