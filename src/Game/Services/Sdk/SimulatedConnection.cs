using System.Globalization;
using BlobMerge.Engine;

namespace Olvane.Sdk;

/// <summary>
/// The desktop's stand-in for losing the network (--offline, --offline-for, the debug menu's switch): it
/// sets the device's reachability and, when given a duration, brings the connection back after that many
/// seconds of unscaled game time, so a recording replays the same moment.
/// </summary>
public sealed class SimulatedConnection : IEngineModule
{
    readonly EngineHost _host;
    float _offlineLeft = -1;

    SimulatedConnection(EngineHost host) => _host = host;

    public bool Online => _host.Device.Reachability != InternetReachability.NotReachable;

    /// <summary>Seconds until the connection returns by itself; none while it stays as it is.</summary>
    public float? ReturnsIn => _offlineLeft >= 0 ? _offlineLeft : null;

    public static SimulatedConnection For(EngineHost host) => host.GetModule<SimulatedConnection>() ?? host.AddModule(new SimulatedConnection(host));

    /// <summary>Goes offline; with <paramref name="seconds"/>, only for that long.</summary>
    public void GoOffline(float? seconds = null)
    {
        _host.Device.Reachability = InternetReachability.NotReachable;
        _offlineLeft = seconds is { } s ? MathF.Max(0f, s) : -1;
        _host.Log.Info(seconds is { } t
            ? "Simulated connection: offline for " + t.ToString("0.###", CultureInfo.InvariantCulture) + " s."
            : "Simulated connection: offline.");
    }

    public void GoOnline()
    {
        _offlineLeft = -1;
        if (Online) return;
        _host.Device.Reachability = InternetReachability.Reachable;
        _host.Log.Info("Simulated connection: online.");
    }

    /// <summary>The debug menu's switch.</summary>
    public void Toggle()
    {
        if (Online) GoOffline();
        else GoOnline();
    }

    void IEngineModule.OnInput()
    {
        if (_offlineLeft < 0) return;
        _offlineLeft -= _host.Clock.UnscaledDeltaTime;
        if (_offlineLeft < 0) GoOnline();
    }
}
