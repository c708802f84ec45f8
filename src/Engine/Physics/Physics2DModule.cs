using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BlobMerge.Engine;

/// <summary>
/// The 2D physics of the loaded scenes over one Aether world, replaced by a fresh one when a scene is
/// replaced. Each fixed step: transforms moved from code move their bodies, shapes and joints that changed
/// are rebuilt, the world steps, and awake bodies write their world pose back to their transforms.
/// </summary>
public sealed class Physics2DModule : IEngineModule
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>Aether's own defaults, fixed here so no world depends on its shared static settings.</summary>
    public static SolverIterations DefaultIterations => new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    // A parent body's pose write moves its child bodies' transforms; each pass fixes one more level.
    const int MaxNestingPasses = 8;
    const float PointQueryExtent = 1e-4f;

    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Joint2D> _joints = new();
    readonly QueryReportFixtureDelegate _pointQuery;
    readonly RayCastReportFixtureDelegate _rayQuery;
    SolverIterations _iterations = DefaultIterations; // World.Step takes it by reference
    Vector2 _gravity;

    // Query state, kept in fields so the cached callbacks allocate nothing.
    AVector2 _queryPoint;
    int _queryMask;
    Collider2D? _queryCollider;
    float _queryBest;
    AVector2 _queryHitPoint, _queryHitNormal;

    public Physics2DModule(EngineHost host, Vector2? gravity = null)
    {
        _gravity = gravity ?? DefaultGravity;
        _pointQuery = ReportPointFixture;
        _rayQuery = ReportRayFixture;
        World = CreateWorld();
        // Before the next scene is built, so its bodies go into the fresh world.
        host.Scenes.SceneUnloaded += _ => ReplaceWorld();
    }

    /// <summary>The module of a host, added on first use.</summary>
    public static Physics2DModule Of(EngineHost host) =>
        host.GetModule<Physics2DModule>() ?? host.AddModule(new Physics2DModule(host));

    /// <summary>The Aether world of the current scene, for diagnostics; components own its bodies and joints.</summary>
    public World World { get; private set; }

    /// <summary>A static body at the origin that joints without a connected body hold on to.</summary>
    internal Body Ground { get; private set; } = null!;

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            World.Gravity = value.ToAether();
        }
    }

    public int BodyCount => _bodies.Count;

    void IEngineModule.OnPhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Below these speeds (m/s, rad/s) a body counts as at rest.</summary>
    public const float RestLinearSpeed = WorldSleepRule.RestLinearSpeed;
    public const float RestAngularSpeed = WorldSleepRule.RestAngularSpeed;

    /// <summary>How long every moving body must have been at rest before the world sleeps.</summary>
    public const float TimeToRest = WorldSleepRule.TimeToRest;

    readonly WorldSleepRule _sleep = new();

    /// <summary>Code moved a body or changed a shape: the pile is being pushed, even where no body is fast yet.</summary>
    internal void Disturb() => _sleep.Disturb();

    /// <summary>One fixed step: push moved transforms, step the world, pull poses, and let a still world sleep.</summary>
    public void Step(float deltaTime)
    {
        SyncTransforms();
        World.Step(deltaTime, ref _iterations);
        PullPoses();
        _sleep.Apply(World, deltaTime);
    }

    /// <summary>Moves bodies whose transforms changed from code and rebuilds changed shapes and joints.</summary>
    public void SyncTransforms()
    {
        // Shapes first: a collider reads its transform's change flag before its body clears it.
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].Sync();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PushIfMoved();
        for (var i = 0; i < _joints.Count; i++) _joints[i].Sync();
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].Transform.HasChanged = false;
    }

    void PullPoses()
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PullPose(force: false);
        for (var pass = 0; pass < MaxNestingPasses; pass++)
        {
            var moved = false;
            for (var i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (!rb.Transform.HasChanged) continue;
                rb.PullPose(force: true);
                moved = true;
            }
            if (!moved) break;
        }
    }

    /// <summary>
    /// The first collider along a ray: one that contains the origin (distance 0), else the nearest hit
    /// along a segment of <paramref name="distance"/> (capped at <see cref="Physics2D.MaxRayLength"/>).
    /// A zero direction asks only which collider contains the origin.
    /// </summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var length = direction.Length();
        var unit = length > Physics2D.MinDirectionLength ? direction / length : Vector2.Zero;
        var inside = OverlapPoint(origin, layerMask);
        if (inside is not null) return new RaycastHit2D(inside, origin, -unit, 0f);
        if (unit == Vector2.Zero || !(distance > 0)) return null;

        var reach = MathF.Min(distance, Physics2D.MaxRayLength);
        var from = origin.ToAether();
        var to = (origin + unit * reach).ToAether();
        _queryMask = layerMask;
        _queryCollider = null;
        _queryBest = float.PositiveInfinity;
        World.RayCast(_rayQuery, from, to);
        var hit = _queryCollider;
        _queryCollider = null;
        if (hit is null) return null;
        return new RaycastHit2D(hit, _queryHitPoint.ToNumerics(), _queryHitNormal.ToNumerics(), _queryBest * reach);
    }

    /// <summary>The collider that contains a point; of several, the one whose bounds centre is nearest.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        SyncTransforms();
        _queryPoint = point.ToAether();
        _queryMask = layerMask;
        _queryCollider = null;
        _queryBest = float.PositiveInfinity;
        var extent = new AVector2(PointQueryExtent, PointQueryExtent);
        var box = new AABB(_queryPoint - extent, _queryPoint + extent);
        World.QueryAABB(_pointQuery, ref box);
        var found = _queryCollider;
        _queryCollider = null;
        return found;
    }

    bool ReportPointFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D collider || !InMask(collider, _queryMask)) return true;
        if (!fixture.TestPoint(ref _queryPoint)) return true;
        fixture.GetAABB(out var bounds, 0);
        var d = (bounds.Center - _queryPoint).LengthSquared();
        if (d < _queryBest)
        {
            _queryBest = d;
            _queryCollider = collider;
        }
        return true;
    }

    float ReportRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D collider || !InMask(collider, _queryMask)) return -1f;
        if (fraction < _queryBest)
        {
            _queryBest = fraction;
            _queryCollider = collider;
            _queryHitPoint = point;
            _queryHitNormal = normal;
        }
        return fraction;
    }

    static bool InMask(Collider2D collider, int mask) => (mask & (1 << (collider.Layer & 31))) != 0;

    World CreateWorld()
    {
        AetherSettings.EnsureApplied();
        var world = new World(_gravity.ToAether());
        Ground = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        return world;
    }

    void ReplaceWorld()
    {
        World = CreateWorld();
        // What survived the unload (persistent objects) moves into the fresh world.
        foreach (var rb in _bodies) rb.OnWorldReplaced();
        foreach (var c in _colliders) c.OnWorldReplaced();
        foreach (var j in _joints) j.OnWorldReplaced();
    }

    internal void Register(Rigidbody2D rb) => _bodies.Add(rb);
    internal void Unregister(Rigidbody2D rb) => _bodies.Remove(rb);
    internal void Register(Collider2D c) => _colliders.Add(c);
    internal void Unregister(Collider2D c) => _colliders.Remove(c);
    internal void Register(Joint2D j) => _joints.Add(j);
    internal void Unregister(Joint2D j) => _joints.Remove(j);

    void IEngineModule.OnShutdown()
    {
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
    }
}
