using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace BlobMerge.Engine;

/// <summary>
/// A 2D joint between its object's <see cref="Rigidbody2D"/> and <see cref="ConnectedBody"/> (or the
/// world when that is none). Aether joints have no enabled flag: disabling this component removes the
/// joint from the world, enabling it builds a new one from the current placement. Changes to its
/// settings take effect at the next physics sync.
/// </summary>
public abstract class Joint2D : Component
{
    Physics2DModule? _module;
    Joint? _joint;
    Rigidbody2D? _connectedBody;
    bool _dirty = true;
    bool _warned;

    /// <summary>The body at the other end; none holds the joint to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            MarkDirty();
        }
    }

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsInWorld => _joint?.World is not null;

    private protected abstract Joint CreateJoint(Body own, Body connected);

    internal void MarkDirty() => _dirty = true;

    protected internal override void OnEnable()
    {
        _module = Physics2DModule.Of(GameObject.Host);
        _dirty = true;
        _module.Register(this);
    }

    protected internal override void OnDisable()
    {
        RemoveJoint();
        _module?.Unregister(this);
    }

    protected internal override void OnDestroy() => RemoveJoint();

    internal void Sync()
    {
        if (_dirty) Rebuild();
    }

    void Rebuild()
    {
        _dirty = false;
        RemoveJoint();
        var world = _module!.World;
        var own = GameObject.GetComponent<Rigidbody2D>()?.Body;
        Body? other = _connectedBody is null ? _module.Ground : _connectedBody.IsAlive() ? _connectedBody.Body : null;
        if (own is null || own.World != world || other is null || other.World != world)
        {
            if (!_warned)
                GameObject.Host.Log.Warning($"[{GetType().Name}] '{Name}': needs a Rigidbody2D on its object and a live connected body; the joint stays off.");
            _warned = true;
            return;
        }
        _warned = false;
        _joint = CreateJoint(own, other);
        world.Add(_joint);
    }

    /// <summary>Lets go; what the joint held wakes, since a resting pile may be asleep around it.</summary>
    void RemoveJoint()
    {
        if (_joint?.World is { } world)
        {
            if (_joint.BodyA is { BodyType: BodyType.Dynamic } a) a.Awake = true;
            if (_joint.BodyB is { BodyType: BodyType.Dynamic } b) b.Awake = true;
            world.Remove(_joint);
            _module?.Disturb();
        }
        _joint = null;
    }

    internal void OnWorldReplaced()
    {
        _joint = null;
        _dirty = true;
    }

    private protected static Vector2 WorldPoint(Transform t, Vector2 local)
    {
        var p = t.TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    private protected static Vector2 LocalPoint(Transform t, Vector2 world)
    {
        var p = t.InverseTransformPoint(new Vector3(world, t.Position.Z));
        return new Vector2(p.X, p.Y);
    }
}
