using System.Collections;

namespace BlobMerge.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the hooks you need; the engine only
/// schedules the per-frame hooks a type actually overrides.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    CancellationTokenSource? _destroyCts;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingStart;
    internal bool AwakeDeferred;
    internal bool Finished;
    internal HookSet Hooks;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    /// <summary>Disabled components get no per-frame calls; their routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Host.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Cancelled at the destroy call of this component or its object.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            _destroyCts ??= new CancellationTokenSource();
            if (IsDestroyed) _destroyCts.Cancel();
            return _destroyCts.Token;
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a frame routine owned by this component's object; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.Host.Routines.StopAll(GameObject);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    private protected override void DestroyNow() => GameObject.Host.Lifecycle.DestroyComponent(this);

    internal void CancelDestroyToken()
    {
        if (_destroyCts is null) return;
        try { _destroyCts.Cancel(); }
        catch (AggregateException e) { GameObject.Host.Log.Exception(e); }
    }
}
