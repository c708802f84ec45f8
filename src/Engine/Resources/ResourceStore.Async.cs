using System.Collections.Concurrent;

namespace BlobMerge.Engine;

public sealed partial class ResourceStore
{
    readonly List<(string Prefix, Func<string, object?> Build)> _backgroundProviders = new();
    readonly ConcurrentDictionary<string, Task<object?>> _backgroundLoads = new(StringComparer.Ordinal);
    readonly PendingBuilds _pending = new();

    /// <summary>
    /// The builders of queued loads. A queued load holds only this and its place in it, not the builder,
    /// whose closure reaches the whole host: a host that has ended is not kept alive by loads it no
    /// longer needs, and they do not run.
    /// </summary>
    sealed class PendingBuilds
    {
        readonly List<Func<string, object?>?> _builds = new();

        public int Add(Func<string, object?> build)
        {
            lock (_builds)
            {
                _builds.Add(build);
                return _builds.Count - 1;
            }
        }

        public Func<string, object?>? Take(int at)
        {
            lock (_builds)
            {
                var build = _builds[at];
                _builds[at] = null;
                return build;
            }
        }

        public void Clear()
        {
            lock (_builds)
                for (var i = 0; i < _builds.Count; i++) _builds[i] = null;
        }
    }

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
            var pending = _pending;
            return new ResourceRequest(path, _backgroundLoads.GetOrAdd(path, p =>
            {
                var at = pending.Add(build);
                return Task.Run(() => pending.Take(at) is { } builder ? builder(p) : null);
            }));
#pragma warning restore RS0030
        }
        return new ResourceRequest(path, Load<object>(path));
    }

    /// <summary>
    /// Called as the host ends: loads still queued are dropped instead of run. A process that makes host
    /// after host (the tests, the fuzzer, the solver) would otherwise build a backlog of music renders,
    /// each keeping its host alive. A build already running finishes; its result goes with the host.
    /// </summary>
    internal void CloseBackgroundLoads() => _pending.Clear();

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
