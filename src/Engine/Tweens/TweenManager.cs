namespace BlobMerge.Engine;

public sealed class TweenManager
{
    readonly EngineHost _host;
    internal TweenManager(EngineHost host) => _host = host;
    internal void Advance() { _ = _host; }
}
