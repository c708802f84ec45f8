/*
 * Boots the whole game headless through ServiceFixture and checks what its service gathers while
 * frames run: play time and exception reports. The play-time tests read Record.totalPlayTime
 * before and after stepping, so the difference matters and not the absolute value; one of them
 * boots a second game on the same data folder to read the saved value back. The reporting tests
 * wait until analytics is ready, raise exceptions and then look at the ov_exception events and the
 * log file.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public sealed class PlayTimeAndReportingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives each test its own
    /// folder and no save leaks from one to another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never create the folder end up here too: Directory.Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Play_time_counts_frames_but_not_advertisements_or_suspension_and_a_stall_counts_at_most_the_maximum_frame()
    {
        using var f = new ServiceFixture(sdk: s => s.interstitialSeconds = 3);
        var start = f.Record.totalPlayTime;
        f.Step(60);
        // 60 frames of 1/60 s make 1.0 s; three decimals leave room for rounding in the sum.
        Assert.Equal(1.0, f.Record.totalPlayTime - start, 3);

        f.Host.Device.SetSuspended(true);
        start = f.Record.totalPlayTime;
        f.Step(120);
        // Compared exactly, because not one of the 120 suspended frames may add anything.
        Assert.Equal(start, f.Record.totalPlayTime);
        f.ComeBack();

        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        f.Service.StartRoutine(f.Ads.CoShowInterstitial());
        Assert.True(f.Ads.Playing);
        start = f.Record.totalPlayTime;
        f.StepUntil(() => !f.Ads.Playing, what: "the interstitial to close");
        // Less than two frames may still count, for the frames at the edges of the three-second
        // advertisement.
        Assert.True(f.Record.totalPlayTime - start < 2 * TestHost.FrameTime, "play time grew during the advertisement");

        start = f.Record.totalPlayTime;
        f.Test.Step(1, dt: 5f);
        // One frame of 5 s adds only the clock's MaximumDeltaTime, so a stall can't inflate the
        // total.
        Assert.Equal(f.Host.Clock.MaximumDeltaTime, f.Record.totalPlayTime - start, 4);
    }

    [Fact]
    public void Play_time_survives_a_restart_through_the_save_at_suspend_and_at_quit()
    {
        Directory.CreateDirectory(_folder);
        double atSuspend, atQuit;
        using (var f = new ServiceFixture(dataFolder: _folder))
        {
            f.Step(120);
            f.Host.Device.SetSuspended(true);
            atSuspend = f.Record.totalPlayTime;
            // The record is JSON kept as a string inside the preferences file, so its quotes are
            // escaped there; removing the backslashes lets the plain key and value match. The "R"
            // format writes the double so that it reads back unchanged.
            Assert.Contains($"\"totalPlayTime\":{atSuspend.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}", File.ReadAllText(f.Host.Prefs.FilePath).Replace("\\", ""));
            f.ComeBack();
            f.Step(60);
            atQuit = f.Record.totalPlayTime;
            Core.OnApplicationQuit();
        }
        // The second after the suspension makes the two saves differ; otherwise the check below
        // could pass on the suspend save alone.
        Assert.True(atQuit > atSuspend);
        using var again = new ServiceFixture(dataFolder: _folder);
        // At least, not equal: booting the second fixture already steps a frame.
        Assert.True(again.Record.totalPlayTime >= atQuit, $"{again.Record.totalPlayTime} < {atQuit}");
    }

    [Fact]
    public void From_four_hundred_seconds_of_play_the_review_is_asked_once_instead_of_an_interstitial()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
        // Setting the total directly spares 399 s of frames, and leaves a second of room for those
        // counted while the routine runs.
        f.Record.totalPlayTime = 399;
        f.Run(f.Service.CoShowInterstitial());
        Assert.Single(f.Named("ov_revenue"), e => (string?)e.Parameters["placement"] == "interstitial");
        Assert.Empty(f.Named("ov_store_review"));

        f.StepUntil(() => f.Ads.InterstitialReady, what: "the next interstitial");
        f.Record.totalPlayTime = 400;
        f.Run(f.Service.CoShowInterstitial());
        Assert.Single(f.Named("ov_store_review"));
        Assert.Single(f.InfoLines, l => l == "StoreReview: review flow launched");
        // The limit is inclusive: exactly 400 is enough.
        Assert.Contains("StoreReview: 400 >= 400", f.InfoLines);
        // The flag is already in the preferences file, still with its escaped quotes, so the
        // request also counts as made after a restart.
        Assert.Contains("\\\"reviewRequested\\\":true", File.ReadAllText(f.Host.Prefs.FilePath));
        // Still one: the review took the place of the second interstitial.
        Assert.Single(f.Named("ov_revenue"), e => (string?)e.Parameters["placement"] == "interstitial");

        // No wait for loading is needed, since the review left the loaded interstitial unused.
        // With the review already requested, play time above 400 leads to an advertisement again.
        f.Run(f.Service.CoShowInterstitial());
        Assert.Single(f.Named("ov_store_review"));
        Assert.Equal(2, f.Named("ov_revenue").Count(e => (string?)e.Parameters["placement"] == "interstitial"));
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom in a frame");
    }

    [Fact]
    public void An_exception_thrown_in_a_frame_is_reported_once_with_its_trace_in_at_most_eight_pieces()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        var go = new GameObject("Thrower");
        go.AddComponent<Thrower>();
        f.Step();
        EngineObject.Destroy(go);
        f.Step();
        var report = Assert.Single(f.Named("ov_exception"));
        Assert.Contains("boom in a frame", (string?)report.Parameters["message"]);
        Assert.True(report.Parameters.ContainsKey("trace1"));

        // Twelve lines are more than the eight trace keys, which shows what becomes of the
        // surplus.
        var trace = string.Join("\n", Enumerable.Range(1, 12).Select(i => $"  at Frame{i}()"));
        f.Host.Log.Exception("twelve lines", trace);
        var twelve = f.Named("ov_exception").Last();
        Assert.Equal(["message", "trace1", "trace2", "trace3", "trace4", "trace5", "trace6", "trace7", "trace8"], twelve.Parameters.Keys);
        Assert.Equal("  at Frame1()", twelve.Parameters["trace1"]);
        Assert.StartsWith("  at Frame8()\n  at Frame9()", (string?)twelve.Parameters["trace8"]);
        Assert.Contains("\ttrace8:   at Frame8()", File.ReadAllText(f.Host.Log.FilePath!));
    }

    [Fact]
    public void An_exception_inside_the_reporting_path_is_logged_and_never_reported_again()
    {
        using var f = new ServiceFixture();
        f.StepUntil(() => f.Service.Analytics.AnalyticsReady, what: "analytics");
        var sends = 0;
        // The handler runs inside the sending of the event, so its exception arises while another
        // is being reported. Reporting that one as well would call the handler again, without end.
        f.Sdk.Analytics.EventLogged += (name, _) =>
        {
            if (name != "ov_exception") return;
            sends++;
            throw new IOException("the analytics layer broke");
        };
        f.Host.Log.Exception(new InvalidOperationException("first"));
        Assert.Equal(1, sends);
        Assert.Contains("the analytics layer broke", File.ReadAllText(f.Host.Log.FilePath!));
        f.Host.Log.Exception(new InvalidOperationException("second"));
        // The guard covers only the report in progress: a later exception is sent again, which
        // makes two attempts and not one.
        Assert.Equal(2, sends);
    }
}
