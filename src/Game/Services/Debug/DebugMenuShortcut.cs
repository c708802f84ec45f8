using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;

namespace Olvane;

/// <summary>F12 opens the debug menu; only a run started with --debug installs it, so players never meet the back door.</summary>
public static class DebugMenuShortcut
{
    public static void Install(EngineHost host)
    {
        UiSystem.For(host).KeyPressed += key =>
        {
            if (key == GameKey.F12) Core.systemService?.ShowDebugMenu();
        };
        host.Log.Info("Debug run: F12 opens the debug menu.");
    }
}
