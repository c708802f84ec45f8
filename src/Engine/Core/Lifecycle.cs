/*
 * Drives components through their hooks, using flags kept on each component and queues kept here.
 * An added component is filed by the per-frame hooks it overrides, then awakened once its object
 * is active, enabled, and queued for Start. RunStarts must run before the update passes reach a
 * component, since they skip what has not started. Destroying only marks and queues;
 * FlushDestroyed later runs the final hooks and takes the objects out of the hierarchy.
 */
namespace BlobMerge.Engine;

/// <summary>
/// Creation, activation, per-frame calls and destruction of objects and components.
/// Destruction takes effect at the call (no more calls, routines or tweens) and the object leaves
/// the hierarchy at the end of the frame, when its disable and destroy hooks run.
/// </summary>
public sealed class Lifecycle
{
    readonly EngineHost _host;
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _fixedUpdaters = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _deferredAwake = new();
    readonly List<GameObject> _destroyedObjects = new();
    readonly List<Component> _destroyedComponents = new();
    int _constructionDepth;
    bool _anyDestroyed;

    internal Lifecycle(EngineHost host) => _host = host;

    /// <summary>
    /// Defers creation hooks until the scope ends, so a builder can make a whole tree and wire its fields
    /// before any component's creation hook runs (as a template copy would).
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        // Scopes nest, so only the end of the outermost one awakens the deferred components.
        if (--_constructionDepth > 0) return;
        // The count is read on every pass because an Awake may open its own scope, whose end walks
        // and clears this same list; this loop then stops.
        for (var i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            c.AwakeDeferred = false;
            TryAwake(c);
        }
        _deferredAwake.Clear();
    }

    internal void RegisterRoot(GameObject go, SceneInstance? scene = null)
    {
        // An explicit scene wins, then the one the object already belongs to, then the active
        // scene.
        scene ??= go.OwnScene ?? _host.Scenes.Active;
        go.OwnScene = scene;
        scene.RootList.Add(go.Transform);
    }

    internal void UnregisterRoot(GameObject go) => go.OwnScene?.RootList.Remove(go.Transform);

    internal List<Transform> RootListOf(GameObject go) => (go.OwnScene ?? _host.Scenes.Active).RootList;

    internal void OnComponentAdded(Component c)
    {
        c.Hooks = HookScanner.For(c.GetType());
        if ((c.Hooks & HookSet.Update) != 0) _updaters.Add(c);
        if ((c.Hooks & HookSet.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((c.Hooks & HookSet.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if (_constructionDepth > 0)
        {
            c.AwakeDeferred = true;
            _deferredAwake.Add(c);
        }
        else TryAwake(c);
    }

    void TryAwake(Component c)
    {
        // A component on an inactive object stays unawakened here; RefreshActive brings it back
        // through RefreshEnabled when the object becomes active.
        if (c.Awoken || c.AwakeDeferred || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        // Set before the hook runs, so a refresh triggered inside Awake cannot run Awake a second
        // time.
        c.Awoken = true;
        _host.Log.RunHook(c, "Awake", static c => c.Awake());
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        // TryAwake calls back into this method only after setting Awoken, so the two do not loop.
        if (!c.Awoken)
        {
            TryAwake(c);
            return;
        }
        if (c.IsActiveAndEnabled) CallEnable(c);
        else CallDisable(c);
    }

    void CallEnable(Component c)
    {
        // EnabledCalled pairs the hooks: OnEnable does not repeat without an OnDisable between.
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        _host.Log.RunHook(c, "OnEnable", static c => c.OnEnable());
        // Checked after the hook because OnEnable may destroy the component. PendingStart keeps
        // one that is switched off and on again before RunStarts from being queued twice.
        if (!c.Started && !c.PendingStart && !c.IsDestroyed)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
    }

    void CallDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _host.Log.RunHook(c, "OnDisable", static c => c.OnDisable());
    }

    internal void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        var active = go.ActiveSelf && !go.IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchyCache);
        // An unchanged state ends the walk: switching on a child under an inactive parent changes
        // nothing below it.
        if (active == go.ActiveInHierarchyCache) return;
        // Must be written before the recursion, because children read their parent's cached value.
        go.ActiveInHierarchyCache = active;
        if (!active) _host.Routines.StopAll(go);
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++) RefreshEnabled(list[i]);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RefreshActive(children[i].GameObject);
    }

    internal void RunStarts()
    {
        // The count is fixed up front. With three pending, if the first Start enables a fourth
        // component, three are handled and removed, and the fourth waits for the next call.
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            c.PendingStart = false;
            // A component disabled before its Start is dropped here; with PendingStart cleared,
            // its next enable queues it again.
            if (c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            c.Started = true;
            _host.Log.RunHook(c, "Start", static c => c.Start());
        }
        _pendingStart.RemoveRange(0, count);
    }

    internal void RunUpdates() => Run(_updaters, "Update", static c => c.Update());
    internal void RunLateUpdates() => Run(_lateUpdaters, "LateUpdate", static c => c.LateUpdate());
    internal void RunFixedUpdates() => Run(_fixedUpdaters, "FixedUpdate", static c => c.FixedUpdate());

    void Run(List<Component> list, string hook, Action<Component> call)
    {
        // Components added by a hook during this pass lie beyond the count and are not visited
        // until a later pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            _host.Log.RunHook(c, hook, call);
        }
    }

    internal void DestroyObject(GameObject go)
    {
        // The whole subtree is marked at once, but only its top object is queued; FinishObject
        // reaches the descendants later.
        MarkDestroyed(go);
        _destroyedObjects.Add(go);
        _anyDestroyed = true;
    }

    void MarkDestroyed(GameObject go)
    {
        // A child destroyed earlier was already marked with everything below it at that time, so
        // its branch is skipped.
        if (go.IsDestroyed) return;
        go.IsDestroyed = true;
        _host.Routines.StopAll(go);
        foreach (var c in go.ComponentList)
        {
            c.IsDestroyed = true;
            c.CancelDestroyToken();
        }
        foreach (var child in go.Transform.ChildList) MarkDestroyed(child.GameObject);
    }

    internal void DestroyComponent(Component c)
    {
        c.IsDestroyed = true;
        _host.Routines.StopOwnedBy(c);
        c.CancelDestroyToken();
        _destroyedComponents.Add(c);
        _anyDestroyed = true;
    }

    /// <summary>Runs the disable and destroy hooks of everything destroyed this frame and removes it.</summary>
    internal void FlushDestroyed()
    {
        if (!_anyDestroyed) return;
        // Hooks may destroy more; keep going until nothing is left.
        while (_destroyedComponents.Count > 0 || _destroyedObjects.Count > 0)
        {
            // Components that a hook destroys during this loop are appended and handled by it too.
            // Those destroyed by the object loop below arrive after the clear and need another
            // turn of the outer loop.
            for (var i = 0; i < _destroyedComponents.Count; i++)
            {
                var c = _destroyedComponents[i];
                FinishComponent(c);
                c.GameObject.ComponentList.Remove(c);
            }
            _destroyedComponents.Clear();

            for (var i = 0; i < _destroyedObjects.Count; i++)
            {
                var go = _destroyedObjects[i];
                FinishObject(go);
                var parent = go.Transform.Parent;
                if (parent is null) UnregisterRoot(go);
                else parent.ChildList.Remove(go.Transform);
            }
            _destroyedObjects.Clear();
        }
        // Update lists are purged only after all hooks have run; until then the IsDestroyed test
        // in Run keeps destroyed components from being called.
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _anyDestroyed = false;
    }

    void FinishObject(GameObject go)
    {
        foreach (var c in go.ComponentList) FinishComponent(c);
        foreach (var child in go.Transform.ChildList) FinishObject(child.GameObject);
    }

    void FinishComponent(Component c)
    {
        // A component can be reached twice, for example when it is destroyed alone and then its
        // object is destroyed in the same frame.
        if (c.Finished) return;
        c.Finished = true;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            _host.Log.RunHook(c, "OnDisable", static c => c.OnDisable());
        }
        // A component that was never awakened gets neither OnDisable nor OnDestroy, since it can
        // only be enabled after Awake.
        if (!c.Awoken) return;
        _host.Log.RunHook(c, "OnDestroy", static c => c.OnDestroy());
    }

    /// <summary>Destroys and removes a whole scene's objects at once (scene unload).</summary>
    internal void DestroyScene(SceneInstance scene)
    {
        // Walks a copy, so changes to the root list while objects are being marked cannot break
        // the loop. The flush below also finishes everything else already queued for destruction.
        foreach (var root in scene.RootList.ToArray()) DestroyObject(root.GameObject);
        FlushDestroyed();
    }
}
