namespace BlobMerge.Engine;

/// <summary>A node of the scene graph: a name, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The layer that ray casts leave out by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    internal readonly List<Component> ComponentList = new(2);
    bool _activeSelf = true;
    internal bool ActiveInHierarchyCache = true;

    public Transform Transform { get; }
    public int Layer { get; set; }
    internal EngineHost Host { get; }
    internal SceneInstance? OwnScene;

    public GameObject(string name = "GameObject") : this(name, rect: false) { }

    GameObject(string name, bool rect)
    {
        Host = EngineHost.Current;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Host.Lifecycle.RegisterRoot(this);
    }

    /// <summary>An object whose transform is a <see cref="RectTransform"/>, for UI.</summary>
    public static GameObject CreateUi(string name, Transform? parent = null)
    {
        var go = new GameObject(name, rect: true);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>
    /// Marks a tree whose frame routines hold while the clock is paused, even those that only yield frames
    /// (a per-frame approach that scaled time alone would not stop). Children inherit it.
    /// </summary>
    public bool PausesWithClock { get; set; }

    /// <summary>This object or an ancestor pauses with the clock.</summary>
    public bool IsPausedWithClock
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.PausesWithClock) return true;
            return false;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public SceneInstance? Scene => Transform.Root.GameObject.OwnScene;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Host.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made with its parts already in place, so its own set-up sees them.</summary>
    public T AddComponent<T>(T component) where T : Component => (T)AddComponent((Component)component);

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.GameObject = this;
        component.Name = Name;
        ComponentList.Add(component);
        Host.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>First matching component in hierarchy order (this object first, then depth-first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Matching components among this object and its descendants, depth-first pre-order, siblings in order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) result.Add(t);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(result, includeInactive);
    }

    /// <summary>Keeps this root object (and everything under it) alive across scene loads.</summary>
    public void DontDestroyOnLoad() => Host.Scenes.MarkPersistent(this);

    private protected override void DestroyNow() => Host.Lifecycle.DestroyObject(this);
}
