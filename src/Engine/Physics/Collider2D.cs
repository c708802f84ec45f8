using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace BlobMerge.Engine;

/// <summary>
/// A 2D shape on its object. It belongs to the object's <see cref="Rigidbody2D"/> when there is one,
/// else to a static body of its own that follows the transform. Size follows the world scale; when the
/// size or the scale changes, a circle is resized in place and other shapes are rebuilt. A disabled
/// collider has no fixture: it neither collides nor is hit by queries. Queries filter on the object's
/// <see cref="GameObject.Layer"/>.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Shapes smaller than this (world units) are left out of the world.</summary>
    protected const float MinimumSize = 1e-4f;

    Physics2DModule? _module;
    Fixture? _fixture;
    Body? _staticBody;
    Rigidbody2D? _attached;
    Vector3 _builtScale;
    bool _dirty = true;
    float _friction = 0.4f;

    public Rigidbody2D? AttachedRigidbody => _attached.IsAlive() ? _attached : null;

    public int Layer => GameObject.Layer;

    /// <summary>True while the collider has a shape in the world.</summary>
    public bool IsInWorld => _fixture?.Body?.World is not null && _fixture.Body.Enabled;

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0, value);
            if (_fixture is not null) _fixture.Friction = _friction;
        }
    }

    /// <summary>Whether a world point lies inside this collider's shape (false while it has none).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (_module is null || !IsActiveAndEnabled) return false;
        _module.SyncTransforms();
        if (_fixture is null) return false;
        var p = point.ToAether();
        return _fixture.TestPoint(ref p);
    }

    /// <summary>Builds the shape on <paramref name="body"/> in its local frame, scaled by the absolute world scale.</summary>
    private protected abstract Fixture? CreateShape(Body body, Vector2 scale);

    internal void MarkDirty() => _dirty = true;

    protected internal override void OnEnable()
    {
        _module = Physics2DModule.Of(GameObject.Host);
        _dirty = true;
        _module.Register(this);
    }

    protected internal override void OnDisable()
    {
        RemoveShape();
        RemoveStaticBody();
        _module?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        RemoveShape();
        RemoveStaticBody();
    }

    internal void Sync()
    {
        var t = Transform;
        if (!_dirty && t.HasChanged)
        {
            if (t.LossyScale != _builtScale) _dirty = true;
            else if (_staticBody is not null) _staticBody.SetTransform(t.Position.ToAether2D(), AetherMath.AngleZ(t.Rotation));
        }
        if (_dirty) Rebuild();
    }

    void Rebuild()
    {
        _dirty = false;
        if (TryResizeInPlace()) return;
        RemoveShape();
        var world = _module!.World;
        var rb = GameObject.GetComponent<Rigidbody2D>();
        Body body;
        if (rb?.Body is { } rbBody && rbBody.World == world)
        {
            RemoveStaticBody();
            _attached = rb;
            body = rbBody;
        }
        else
        {
            _attached = null;
            body = StaticBody(world);
        }
        var t = Transform;
        _builtScale = t.LossyScale;
        _fixture = CreateShape(body, new Vector2(MathF.Abs(_builtScale.X), MathF.Abs(_builtScale.Y)));
        if (_fixture is not null)
        {
            _fixture.Tag = this;
            _fixture.Friction = _friction;
        }
        _attached?.ApplyMass();
        // A resting pile sleeps; a shape that changed (a bubble growing in a merge) must push it again.
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        _module!.Disturb();
    }

    /// <summary>
    /// A shape that only changed size keeps its fixture, and with it its contacts and their impulses: a
    /// bubble growing through a merge would otherwise meet its neighbours anew every frame, and the pile
    /// around it would need many steps to settle again.
    /// </summary>
    bool TryResizeInPlace()
    {
        if (_fixture?.Body is not { World: not null } body || body.World != _module!.World) return false;
        var expected = GameObject.GetComponent<Rigidbody2D>()?.Body;
        if (expected is not null ? body != expected : body != _staticBody) return false;
        var scale = Transform.LossyScale;
        if (!ResizeShape(_fixture, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)))) return false;
        _builtScale = scale;
        body.ResetMassData();
        _attached?.ApplyMass();
        // Moves the shape's broad-phase box to its new size now, so new neighbours meet it in this step; a
        // static body of its own also takes the transform's place (a rigidbody is pushed after its shapes).
        if (body == _staticBody) body.SetTransform(Transform.Position.ToAether2D(), AetherMath.AngleZ(Transform.Rotation));
        else body.SetTransform(body.Position, body.Rotation);
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        // What rests against it must be pushed, asleep or not: a static shape wakes nothing by itself.
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType == BodyType.Dynamic) edge.Other.Awake = true;
        _module.Disturb();
        return true;
    }

    /// <summary>Gives <paramref name="fixture"/>'s shape the size for <paramref name="scale"/> in place; false when the shape must be made again.</summary>
    private protected virtual bool ResizeShape(Fixture fixture, Vector2 scale) => false;

    Body StaticBody(World world)
    {
        var t = Transform;
        if (_staticBody is not null && _staticBody.World == world)
            _staticBody.SetTransform(t.Position.ToAether2D(), AetherMath.AngleZ(t.Rotation));
        else
        {
            _staticBody = world.CreateBody(t.Position.ToAether2D(), AetherMath.AngleZ(t.Rotation), BodyType.Static);
            _staticBody.Tag = this;
        }
        return _staticBody;
    }

    void RemoveShape()
    {
        if (_fixture is null) return;
        var body = _fixture.Body;
        _fixture.Tag = null;
        if (body?.World is not null) body.Remove(_fixture);
        _fixture = null;
        if (_attached.IsAlive()) _attached.ApplyMass();
    }

    void RemoveStaticBody()
    {
        _staticBody?.World?.Remove(_staticBody);
        _staticBody = null;
    }

    internal void OnWorldReplaced()
    {
        _fixture = null;
        _staticBody = null;
        _attached = null;
        _dirty = true;
    }
}
