using BlobMerge.Engine;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>
/// The long-lived service object the game reports its level events to. Only the game-facing calls
/// exist so far; each records what it is told and does nothing more until the service layer is built.
/// </summary>
public partial class SystemService : Component
{
    /// <summary>The running game, for the debug menu.</summary>
    public IGameRule? gameRule { get; set; }

    /// <summary>Seconds of play, summed over launches.</summary>
    public double TotalPlayTime { get; private set; }

    public void OnLevelStart(bool sendEvent) { }
    public void OnLevelEnd(bool sendEvent) { }
    public void OnLevelFail(bool sendEvent) { }
    public void OnLevelRetry(bool sendEvent) { }
    public void OnRewardedLevelEnd(bool sendEvent) { }
    public void OnRewardedLevelFailed(bool sendEvent) { }
    public void OnMyTownClicked() { }

    // A paused game is not being played, whether the player paused it or the window went away.
    protected override void Update()
    {
        if (!EngineHost.Current.Clock.IsPaused) TotalPlayTime += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
    }
}
