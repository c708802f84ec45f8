using System.Globalization;
using BlobMerge.Engine;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>
/// The first scene: 60 frames per second, three quarters of the render resolution the adaptive
/// resolution left (without a desktop window), the interstitial interval for the pacing, then the level-select screen (or the
/// game scene while the level-select screen is not part of the build).
/// </summary>
public sealed class LaunchScene : Component
{
    public const string SceneName = "Sorvelle/Scenes/LaunchScene";
    public const string LevelSelectSceneName = "Sorvelle/Scenes/LevelSelectScene";
    public const float ResolutionFactor = 0.75f;

    protected override void Awake()
    {
        var host = EngineHost.Current;
        var device = host.Device;
        device.TargetFrameRate = 60;
        // A desktop window's render follows the window at the adaptive step, as after every resize:
        // three quarters of it would leave a restart at a remembered size softer than a drag to it.
        if (device.Window is null)
            device.SetResolution((int)(device.RenderWidth * ResolutionFactor), (int)(device.RenderHeight * ResolutionFactor), true);
        var interval = ABTest.GetInstInterval();
        Log.Info("インステ広告の間隔は" + interval.ToString(CultureInfo.InvariantCulture) + "です。");
        Core.adUseCase?.SetInterstitialInterval(interval);
        host.Scenes.LoadScene(NextScene(host));
    }

    static string NextScene(EngineHost host) =>
        ABTest.ShouldJumpToLevelSelectUi() && host.Scenes.IsRegistered(LevelSelectSceneName) ? LevelSelectSceneName : MainSceneBuilder.Name;
}
