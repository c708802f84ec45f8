namespace BlobMerge.Engine.Tests.Resources;

public sealed class BackgroundLoadTests
{
    sealed class Built : Asset;

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    static void WaitUntilDone(ResourceRequest request)
    {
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
            lock (builds) builds.Add(built);
            return built;
        });

        var request = t.Host.Resources.LoadAsync("slow/song");
        Assert.False(request.IsDone);
        Assert.Null(request.Asset);
        Assert.Null(request.Error);

        gate.Set();
        WaitUntilDone(request);
        var first = Assert.IsType<Built>(request.Asset);
        Assert.Same(first, t.Host.Resources.LoadAsync("slow/song").Asset);

        t.Host.Resources.Unload("slow/song");
        Assert.True(first.IsDestroyed);
        var again = t.Host.Resources.LoadAsync("slow/song");
        WaitUntilDone(again);
        Assert.NotSame(first, again.Asset);
        Assert.Equal(2, builds.Count);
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
