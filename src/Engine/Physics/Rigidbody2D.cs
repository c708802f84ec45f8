using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace BlobMerge.Engine;

/// <summary>
/// A 2D body for its object. The body takes its object's world placement when the transform is moved
/// from code, and writes its simulated world pose back after each step, whatever the parent.
/// The mass is set explicitly (default 1), not taken from collider areas, so an impulse moves every size alike.
/// </summary>
public sealed class Rigidbody2D : Component
{
    Physics2DModule? _module;
    Body? _body;
    RigidbodyType2D _bodyType;
    float _mass = 1f;
    float _angularDrag = 0.05f;
    float _lastAngle;
    float _lastZ;

    internal Body? Body => _body;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            ApplyBodyType();
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                GameObject.Host.Log.Warning($"[Rigidbody2D] '{Name}': mass {value} is not a positive number; keeping {_mass}.");
                return;
            }
            _mass = value;
            ApplyMass();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            if (_body is not null) _body.AngularDamping = _angularDrag;
        }
    }

    /// <summary>In the world, active and dynamic: the only state in which the body moves on its own.</summary>
    bool Simulating =>
        _body is { Enabled: true } && _bodyType == RigidbodyType2D.Dynamic && IsActiveAndEnabled && _body.World == _module?.World;

    public bool IsAwake => Simulating && _body!.Awake;

    /// <summary>Zero while asleep, kinematic, inactive or removed. Writes are ignored unless the body is simulated.</summary>
    public Vector2 Velocity
    {
        get => IsAwake ? _body!.LinearVelocity.ToNumerics() : Vector2.Zero;
        set
        {
            if (!Simulating) return;
            _body!.LinearVelocity = value.ToAether();
            _body.Awake = true;
        }
    }

    /// <summary>The body's world position (its transform's before it joined the world).</summary>
    public Vector2 Position => _body is not null ? _body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>An impulse at the centre of mass: velocity changes at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!Simulating) return;
        _body!.ApplyLinearImpulse(impulse.ToAether());
    }

    protected internal override void OnEnable()
    {
        _module = Physics2DModule.Of(GameObject.Host);
        if (_body is null || _body.World != _module.World) CreateBody();
        else
        {
            PushPose();
            _body.Enabled = true;
            if (_bodyType == RigidbodyType2D.Dynamic) _body.Awake = true;
        }
        _module.Register(this);
        MarkAttachmentsDirty();
    }

    protected internal override void OnDisable()
    {
        if (_body?.World is not null) _body.Enabled = false;
        _module?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        _body?.World?.Remove(_body);
        _body = null;
        MarkAttachmentsDirty();
    }

    void CreateBody()
    {
        var t = Transform;
        var pos = t.Position;
        _lastAngle = AetherMath.AngleZ(t.Rotation);
        _lastZ = pos.Z;
        var type = _bodyType == RigidbodyType2D.Dynamic ? nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic : nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic;
        _body = _module!.World.CreateBody(pos.ToAether2D(), _lastAngle, type);
        _body.Tag = this;
        _body.AngularDamping = _angularDrag;
        ApplyMass();
        t.HasChanged = false;
    }

    /// <summary>Colliders and joints of this object attach to this body at the next sync.</summary>
    void MarkAttachmentsDirty()
    {
        foreach (var c in GameObject.Components)
        {
            if (c is Collider2D collider) collider.MarkDirty();
            else if (c is Joint2D joint) joint.MarkDirty();
        }
    }

    void ApplyBodyType()
    {
        if (_body is null) return;
        if (_bodyType == RigidbodyType2D.Kinematic)
        {
            _body.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic;
            _body.LinearVelocity = default;
            _body.AngularVelocity = 0;
            return;
        }
        _body.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;
        ApplyMass();
        _body.Awake = true;
    }

    /// <summary>
    /// Aether recomputes mass from fixture areas on every fixture change; put ours back, inertia in
    /// proportion. A body without shapes turns like a disc of <see cref="ShapelessRadius"/>, so an anchor
    /// body hinged to the world can swing what hangs from it.
    /// </summary>
    internal void ApplyMass()
    {
        if (_body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        var areaMass = _body.Mass;
        var areaInertia = _body.Inertia;
        _body.Mass = _mass;
        _body.Inertia = areaMass > 0 && areaInertia > 0
            ? areaInertia * (_mass / areaMass)
            : 0.5f * _mass * ShapelessRadius * ShapelessRadius;
    }

    const float ShapelessRadius = 0.5f;

    internal void PushIfMoved()
    {
        var t = Transform;
        if (!t.HasChanged || _body is null) return;
        PushPose();
        if (_bodyType == RigidbodyType2D.Dynamic) _body.Awake = true;
        t.HasChanged = false;
        _module?.Disturb();
    }

    void PushPose()
    {
        var t = Transform;
        var pos = t.Position;
        _lastAngle = AetherMath.AngleZ(t.Rotation);
        _lastZ = pos.Z;
        _body!.SetTransform(pos.ToAether2D(), _lastAngle);
    }

    /// <summary>
    /// Writes the body's pose to the transform: awake dynamic bodies after a step, or any body whose
    /// transform a parent's write moved (<paramref name="force"/>).
    /// </summary>
    internal void PullPose(bool force)
    {
        var body = _body;
        if (body is null) return;
        if (!force && (_bodyType != RigidbodyType2D.Dynamic || !body.Awake)) return;
        var t = Transform;
        var z = t.HasChanged ? t.Position.Z : _lastZ;
        var p = body.Position;
        t.Position = new Vector3(p.X, p.Y, z);
        var angle = body.Rotation;
        if (force || angle != _lastAngle)
        {
            t.Rotation = AetherMath.RotationZ(angle);
            _lastAngle = angle;
        }
        _lastZ = z;
        t.HasChanged = false;
    }

    internal void OnWorldReplaced()
    {
        _body = null;
        CreateBody();
        MarkAttachmentsDirty();
    }
}
