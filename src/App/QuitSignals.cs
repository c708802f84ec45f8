using System.Runtime.InteropServices;
using BlobMerge.Engine;

namespace BlobMerge.App;

/// <summary>
/// A logout, a shutdown, Ctrl+C or a closed terminal ends the game as Quit does: the main loop stops after
/// its frame and the run saves its play time, the window's place and the progress. A second signal while
/// that is under way is not held back, so a game that hangs can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    readonly EngineHost _host;
    string? _received;

    QuitSignals(EngineHost host) => _host = host;

    /// <summary>The first signal that asked the game to quit, or null.</summary>
    public string? Received => Volatile.Read(ref _received);

    public static QuitSignals Install(EngineHost host)
    {
        var signals = new QuitSignals(host);
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, context => signals.OnSignal(context, name))); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    void OnSignal(PosixSignalContext context, string name)
    {
        if (Interlocked.CompareExchange(ref _received, name, null) is not null) return;
        context.Cancel = true;
        if (!_host.QuitRequested) _host.Quit(0);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
