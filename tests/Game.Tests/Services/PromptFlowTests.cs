/*
 * Plays two prompts through the running game with AutoPlayer in the player's place: the consent
 * dialog, which stops game time until accepted, and the no-connection window, which appears when
 * an interstitial is due offline. Both tests step a ServiceFixture until a condition holds, with
 * simulated time as the limit.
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
        // A second with no bot installed shows that the dialog does not go away by itself.
        f.Seconds(1f);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.Empty(f.Named("ov_gdpr_accept"));

        AutoPlayer.Install();
        f.StepUntil(() => f.Named("ov_gdpr_accept").Any(), what: "the bot to accept");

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
        // The bot has to play on until an interstitial is due, hence the long limit.
        f.StepUntil(() => f.Service.noConnectionWindow is { Visible: true }, maxSeconds: 240, what: "the no-connection window");
        var frame = f.Host.Clock.FrameCount;
        f.Seconds(5f);

        Assert.True(f.Service.noConnectionWindow!.Visible);
        // Five seconds at 60 frames make 300; the open window must hold up the game's flow without
        // blocking the frame loop.
        Assert.Equal(frame + 300, f.Host.Clock.FrameCount);
        Assert.Contains(f.InfoLines, l => l == "No connection window shown");

        f.Host.Device.Reachability = InternetReachability.Reachable;
        f.StepUntil(() => !f.Service.noConnectionWindow.Visible, maxSeconds: 2, what: "the window to close");
    }
}
