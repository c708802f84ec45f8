namespace BlobMerge.Engine;

/// <summary>
/// What one host keeps for the game, one instance per type: services, caches of meshes, sprites and
/// textures, settings a test switches. Everything here dies with its host, so a second host (a test,
/// a solver on a worker thread) starts from nothing and never sees the first one's state.
/// Disposable entries are disposed in reverse order of installation when the host shuts down.
/// </summary>
public sealed class HostServices
{
    readonly Dictionary<Type, object> _byType = new();
    readonly List<object> _installed = new();
    readonly Lock _lock = new();
    bool _disposed;

    /// <summary>Adds a service under its type; a second one of the same type is a wiring fault.</summary>
    public T Install<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_byType.TryAdd(typeof(T), service))
                throw new InvalidOperationException($"A {typeof(T).Name} is already installed on this host.");
            _installed.Add(service);
            return service;
        }
    }

    /// <summary>The service of that type; a missing one is a wiring fault and says which.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is installed on this host.");

    public T? Find<T>() where T : class
    {
        lock (_lock) return _byType.TryGetValue(typeof(T), out var service) ? (T)service : null;
    }

    /// <summary>The service of that type, made and installed on first use (caches, per-host settings).</summary>
    public T GetOrInstall<T>(Func<T> create) where T : class
    {
        lock (_lock)
        {
            if (_byType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        }
        // Made outside the lock: a factory may look up (or install) the services it builds on.
        var made = create();
        lock (_lock)
        {
            if (_byType.TryGetValue(typeof(T), out var raced)) return (T)raced;
            ObjectDisposedException.ThrowIf(_disposed, this);
            _byType.Add(typeof(T), made);
            _installed.Add(made);
            return made;
        }
    }

    /// <summary>Puts a service in the place of the one installed under that type (a test's stand-in), or installs it.</summary>
    public T Replace<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_byType.TryGetValue(typeof(T), out var old)) _installed.Remove(old);
            _byType[typeof(T)] = service;
            _installed.Add(service);
            return service;
        }
    }

    /// <summary>Takes the service of that type off the host without disposing it; false when there was none.</summary>
    public bool Remove<T>() where T : class
    {
        lock (_lock)
        {
            if (!_byType.Remove(typeof(T), out var old)) return false;
            _installed.Remove(old);
            return true;
        }
    }

    /// <summary>Disposes the disposable services, last installed first, logging (not throwing) their failures.</summary>
    internal void DisposeAll(Logger log)
    {
        object[] order;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            order = _installed.ToArray();
            _installed.Clear();
            _byType.Clear();
        }
        var done = new HashSet<object>(ReferenceEqualityComparer.Instance); // one object may serve under two types
        for (var i = order.Length - 1; i >= 0; i--)
        {
            if (order[i] is not IDisposable disposable || !done.Add(disposable)) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { log.Exception(e, $"disposing {order[i].GetType().Name}"); }
        }
    }
}
