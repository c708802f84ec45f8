/*
 * Checks the consent dialog and the no-connection window inside the fully booted game, where
 * services, scenes and the automatic player run together. Each test sets the condition through the
 * simulated SDK or device, steps frames until the prompt appears, and then checks that it holds or
 * releases what waits for it. Time is simulated, so waits of many seconds are just counted frames.
 */
using BlobMerge.Engine;
using Olvane.HyperCasual;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

public class PromptFlowTests
{
    [Fact]
    public void The_consent_dialog_holds_the_game_until_the_bot_accepts_it_as_a_player_would()
    {
        using var f = new ServiceFixture(sdk: s => { s.consentDialogState = "Applies"; s.hasUserConsent = false; });
        f.StepUntil(() => f.Ads.NeedGdprDialog, what: "the ad service to find consent needed");
        // Start-up never shows it; a caller that reads the ad service's answer does.
        var shown = f.Service.StartRoutine(f.Service.CoShowGdprDialog());
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<GdprDialog>() is not null, what: "the consent dialog");
        // A second without the bot shows that the dialog doesn't accept itself; that is why
        // AutoPlayer is installed only afterwards.
        f.Seconds(1f);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.Empty(f.Named("ov_gdpr_accept"));

        AutoPlayer.Install();
        f.StepUntil(() => f.Named("ov_gdpr_accept").Any(), what: "the bot to accept");

        // Gives the routine that waits on the dialog frames in which to finish and remove it.
        f.Step(2);
        Assert.True(shown.IsDone);
        Assert.Null(f.Host.Scenes.FindObjectOfType<GdprDialog>());
        Assert.Equal(1f, f.Host.Clock.TimeScale);
    }

    [Fact]
    public void Offline_the_window_appears_before_an_interstitial_and_the_run_goes_on_frame_by_frame()
    {
        using var f = new ServiceFixture();
        f.Host.Device.Reachability = InternetReachability.NotReachable;
        AutoPlayer.Install();
        // The long limit leaves the bot time to play on until the game asks for an interstitial,
        // with the connection gone longer than tolerated.
        f.StepUntil(() => f.Service.noConnectionWindow is { Visible: true }, maxSeconds: 240, what: "the no-connection window");
        var frame = f.Host.Clock.FrameCount;
        f.Seconds(5f);

        Assert.True(f.Service.noConnectionWindow!.Visible);
        // 5 s at 60 frames per second are 300 frames, so the open window doesn't block the frame
        // loop.
        Assert.Equal(frame + 300, f.Host.Clock.FrameCount);
        Assert.Contains(f.InfoLines, l => l == "No connection window shown");

        f.Host.Device.Reachability = InternetReachability.Reachable;
        f.StepUntil(() => !f.Service.noConnectionWindow.Visible, maxSeconds: 2, what: "the window to close");
    }

    [Fact]
    public void A_connection_lost_for_a_while_closes_the_window_by_itself_when_it_returns_even_with_the_game_frozen()
    {
        // The outage of 45 s starts before boot. At 31 s it is past the tolerance and the window
        // opens; 12 s later, at about 43 s, it must still be open; the next 3 s pass the 45 s
        // mark.
        using var f = new ServiceFixture(beforeBoot: h => Olvane.Sdk.SimulatedConnection.For(h).GoOffline(45));
        f.Seconds(31f);
        var shown = f.Service.StartRoutine(f.Service.CoShowInterstitial());
        f.Step(2);
        Assert.True(f.Service.noConnectionWindow!.Visible);

        // Real time counts: a frozen game still gets its connection back on time.
        Time.TimeScale = 0;
        f.Seconds(12f);
        Assert.True(f.Service.noConnectionWindow.Visible);
        Assert.False(shown.IsDone);
        f.StepUntil(() => !f.Service.noConnectionWindow.Visible, maxSeconds: 3, what: "the window to close");
        Time.TimeScale = 1;
        Assert.NotEqual(InternetReachability.NotReachable, f.Host.Device.Reachability);
        Assert.Null(Olvane.Sdk.SimulatedConnection.For(f.Host).ReturnsIn);
        // The interstitial request was held by the window and may end only after it closes.
        f.StepUntil(() => shown.IsDone, maxSeconds: 30, what: "the interstitial request to go on");
    }
}
