using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The keys and window habits that hold on every screen: M mutes (or brings the sound back), and a window
/// that is minimised or loses the focus holds scaled time still until it comes back. Screens add their
/// own keys (the board's pause and restart, Escape on each screen).
/// </summary>
public static class DesktopControls
{
    /// <summary>The clock's pause reason while the window is away.</summary>
    public const string FocusPauseReason = "window away";

    public static void Install(EngineHost host)
    {
        AudioSettings.Apply(host);
        UiSystem.For(host).KeyPressed += key =>
        {
            if (key == GameKey.M) AudioSettings.ToggleMute();
        };
        host.Device.SuspendChanged += suspended =>
        {
            if (suspended && host.Clock.Pause(FocusPauseReason)) host.Log.Info("Window away: paused");
            else if (!suspended && host.Clock.Resume(FocusPauseReason)) host.Log.Info("Window back: resumed");
        };
    }
}
