namespace BlobMerge.Engine;

/// <summary>
/// Scenes are builders registered by name. Loading one replaces the current scene at the end of the
/// frame; objects marked persistent stay.
/// </summary>
public sealed class SceneManager
{
    public const string EmptySceneName = "Empty";

    readonly EngineHost _host;
    readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    string? _pending;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        Active = new SceneInstance(EmptySceneName);
        Persistent = new SceneInstance("DontDestroyOnLoad");
    }

    public SceneInstance Active { get; private set; }
    public SceneInstance Persistent { get; }

    /// <summary>Raised after a scene was built and its creation hooks ran.</summary>
    public event Action<SceneInstance>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed, before the next one is built.</summary>
    public event Action<SceneInstance>? SceneUnloaded;

    public void Register(string name, Action build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public string? PendingLoad => _pending;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _host.Log.Error($"Scene '{name}' is not registered; staying in '{Active.Name}'.");
            return;
        }
        _pending = name;
    }

    internal void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.OwnScene == Persistent) return;
        _host.Lifecycle.UnregisterRoot(root);
        _host.Lifecycle.RegisterRoot(root, Persistent);
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;

        var old = Active;
        _host.Lifecycle.DestroyScene(old);
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);
        _host.NotifySceneUnloaded(old);

        Active = new SceneInstance(name);
        using (_host.Lifecycle.BeginConstruction())
        {
            try { _builders[name](); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
        SceneLoaded?.Invoke(Active);
    }

    /// <summary>Every loaded root object, the persistent ones first.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var t in Persistent.RootList) yield return t.GameObject;
        foreach (var t in Active.RootList) yield return t.GameObject;
    }

    /// <summary>The first component of a type among all loaded objects, persistent ones included.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
