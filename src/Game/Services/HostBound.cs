using BlobMerge.Engine;

namespace Olvane.HyperCasual;

/// <summary>A process-wide holder whose value belongs to the host that was running when it was set.</summary>
internal sealed class HostBound<T> where T : class
{
    T? _value;
    EngineHost? _host;

    public T? Value
    {
        get => _host is not null && EngineHost.IsRunning && ReferenceEquals(_host, EngineHost.Current) ? _value : null;
        set
        {
            _value = value;
            _host = EngineHost.IsRunning ? EngineHost.Current : null;
        }
    }
}
