using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The keys and window habits that hold on every screen: M mutes (or brings the sound back) with a short
/// notice saying which, L switches to the next language with a notice naming it in itself, Escape on the
/// level-select screen asks whether to quit, and a window that is minimised or loses the focus holds
/// scaled time still, and its sound faded out, until it comes back. Screens add their own keys (the board's pause and restart, the
/// town's way back).
/// </summary>
public static class DesktopControls
{
    /// <summary>The clock's pause reason while the window is away.</summary>
    public const string FocusPauseReason = "window away";

    public static void Install(EngineHost host)
    {
        AudioSettings.Apply(host);
        var ui = UiSystem.For(host);
        ui.KeyPressed += key =>
        {
            if (key == GameKey.L)
            {
                var next = LanguageChoice.Next();
                LanguageChoice.Choose(next);
                ScreenNotice.Show(next.NativeName);
                return;
            }
            if (key != GameKey.M) return;
            AudioSettings.ToggleMute();
            // Nothing else on screen changes, and silence alone is easy to miss.
            ScreenNotice.Show(Strings.Get(AudioSettings.soundOn ? "notice.sound_on" : "notice.sound_off"));
        };
        // The first screen has nothing to go back to: Escape there asks whether to leave the game.
        ui.BackRequested += () =>
        {
            if (host.Scenes.Active.Name == LaunchScene.LevelSelectSceneName) QuitDialog.Open();
        };
        host.Device.SuspendChanged += suspended =>
        {
            if (suspended && host.Clock.Pause(FocusPauseReason)) host.Log.Info("Window away: paused");
            else if (!suspended && host.Clock.Resume(FocusPauseReason)) host.Log.Info("Window back: resumed");
            AudioSystem.For(host).Hold(suspended);
        };
    }
}
