using System.Collections.Concurrent;

namespace BlobMerge.Engine;

public sealed partial class ResourceStore
{
    readonly List<(string Prefix, Func<string, object?> Build)> _backgroundProviders = new();
    readonly ConcurrentDictionary<string, Task<object?>> _backgroundLoads = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds assets under a path prefix on a worker thread, for work too slow for a frame (synthesised
    /// music). The builder must touch nothing but its own data; what it answers is kept until unloaded.
    /// </summary>
    public void RegisterBackgroundProvider(string prefix, Func<string, object?> build) =>
        _backgroundProviders.Add((Normalize(prefix) + "/", build));

    /// <summary>
    /// Loads an asset without holding the frame: paths of a background provider are built on a worker,
    /// anything else loads at once as <see cref="Load{T}"/> does and the request is already done.
    /// </summary>
    public ResourceRequest LoadAsync(string path)
    {
        path = Normalize(path);
        foreach (var (prefix, build) in _backgroundProviders)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
#pragma warning disable RS0030 // the loader is meant to build off the frame; its builders touch only their own data
            return new ResourceRequest(path, _backgroundLoads.GetOrAdd(path, p => Task.Run(() => build(p))));
#pragma warning restore RS0030
        }
        return new ResourceRequest(path, Load<object>(path));
    }

    /// <summary>
    /// Forgets a background-built asset and destroys it, so the next load builds it again. Assets that
    /// others registered stay: they are shared and not this caller's to release.
    /// </summary>
    public void Unload(string path)
    {
        if (!_backgroundLoads.TryRemove(Normalize(path), out var load)) return;
        if (load.ResultIfDone() is EngineObject asset) EngineObject.Destroy(asset);
    }
}
