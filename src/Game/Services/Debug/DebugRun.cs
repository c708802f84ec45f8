using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;

namespace Olvane;

/// <summary>
/// A development run (started with --debug). Only such a run has the back doors: the keypad code and F12
/// that open the debug menu (level skipping, the ad debugger) and the four-corner gesture of the mediation
/// debugger. Shipped content holds no code, so a player's run has none of them.
/// </summary>
public sealed class DebugRun : IEngineModule
{
    /// <summary>The keypad code of a development run: bottom row 1 2 3, top row 7 8 9.</summary>
    public const string DefaultPassword = "7171939";

    DebugRun(string password) => Password = password;

    /// <summary>Digits 1 to 9 typed on the screen's 3 × 3 keypad that open the debug menu.</summary>
    public string Password { get; }

    /// <summary>The run's development settings; none in a player's run.</summary>
    public static DebugRun? For(EngineHost host) => host.GetModule<DebugRun>();

    public static bool IsOn(EngineHost host) => For(host) is not null;

    /// <summary>Makes this run a development run; before the services are built, which read the code.</summary>
    public static DebugRun Install(EngineHost host, string password = DefaultPassword)
    {
        if (For(host) is { } existing) return existing;
        var run = host.AddModule(new DebugRun(password));
        UiSystem.For(host).KeyPressed += key =>
        {
            if (key == GameKey.F12) Core.systemService?.ShowDebugMenu();
        };
        host.Log.Info("Debug run: F12, or the keypad code " + password + ", opens the debug menu.");
        return run;
    }
}
