using BlobMerge.Engine;
using GameKit.Scripts.Presentations;

namespace Sorvelle;

/// <summary>
/// A rope with bubbles hanging from its anchor. Hanging bubbles receive any merge group that reaches
/// them; once one reaches the break value their joints let go, the bubbles fall free and the rope
/// springs back into its pin.
/// </summary>
public sealed class Chain : Component, IView
{
    const int RopeSides = 5;
    const float RopeRadius = 0.25f;
    const float HangingAngularDrag = 2f;

    public required IReadOnlyList<Transform> _path { get; init; }
    public HingeJoint2D? _rootHingeJoint { get; init; }
    public Rigidbody2D? _ballRoot { get; init; }
    public Material? _ropeMaterial { get; init; }
    public Material? _ropeMaterialBlack { get; init; }
    public int _mergeValueToBroken { get; init; } = 2;
    DynamicPathMesh? _dynamicPathMesh;
    Ball[] _balls = [];
    System.Numerics.Vector3[] _pathPoints = [];
    readonly List<HingeJoint2D> _hingeJoints = new();
    readonly List<DistanceJoint2D> _distanceJoints = new();
    bool _broken;

    public bool broken => _broken;
    public IReadOnlyList<Ball> balls => _balls;

    public void Initialize()
    {
        _dynamicPathMesh = new DynamicPathMesh(RopeSides, RopeRadius);
        _dynamicPathMesh.Build(Transform, _ropeMaterialBlack);
        SetupBalls();
        var pin = Transform.Find("Pin");
        var pinRenderer = pin?.GameObject.GetComponent<MeshRenderer>();
        if (pinRenderer is not null) pinRenderer.SharedMaterial = _ropeMaterialBlack;
    }

    public void SetupBalls()
    {
        if (_ballRoot is null)
        {
            Log.Error($"Chain '{GameObject.Name}' has no anchor body; it holds no bubbles.");
            return;
        }
        _balls = _ballRoot.GameObject.GetComponentsInChildren<Ball>().ToArray();
        foreach (var ball in _balls)
        {
            ball.SetPhysicsAngularDrag(HangingAngularDrag);
            // Only the default priority is raised, so a bubble with its own setting keeps it.
            // Ball.Initialize overwrites mergePriority on its first run, so it has to come before
            // this.
            if (ball.mergePriority == (int)Ball.MergePriority.Default) ball.SetMergePriority((int)Ball.MergePriority.RopeGimmick);
            var hinge = ball.GameObject.GetOrAddComponent<HingeJoint2D>();
            hinge.ConnectedBody = _ballRoot;
            _hingeJoints.Add(hinge);
            var distance = ball.GameObject.GetOrAddComponent<DistanceJoint2D>();
            // The joint limits how far the bubble can get, not how near.
            distance.MaxDistanceOnly = true;
            distance.ConnectedBody = _ballRoot;
            _distanceJoints.Add(distance);
        }
    }

    public void ManualStart() { }

    public void ManualUpdate(float deltaTime)
    {
        if (_broken)
        {
            Retract(deltaTime);
            return;
        }
        if (_pathPoints.Length != _path.Count) _pathPoints = new System.Numerics.Vector3[_path.Count];
        for (var i = 0; i < _path.Count; i++) _pathPoints[i] = _path[i].Position;
        _dynamicPathMesh?.UpdateMesh(_pathPoints);
        foreach (var ball in _balls)
        {
            if (!ball.valid || ball.mergeValue < _mergeValueToBroken) continue;
            Broken();
            return;
        }
    }

    public void ManualLateUpdate() { }

    const float RetractSeconds = 0.35f;
    System.Numerics.Vector3[] _brokenPath = [];
    System.Numerics.Vector3 _pinPoint;
    float _retracted;

    /// <summary>
    /// A broken rope springs back into its pin and is gone: falling, it would slide through the bubbles
    /// and the floor it has no collider for, drawn in front of them.
    /// </summary>
    void Retract(float deltaTime)
    {
        if (_dynamicPathMesh?.GetTransform() is not { } mesh || !mesh.GameObject.ActiveSelf) return;
        _retracted += deltaTime;
        var k = Math.Clamp(_retracted / RetractSeconds, 0f, 1f);
        if (k >= 1)
        {
            mesh.GameObject.SetActive(false);
            return;
        }
        for (var i = 0; i < _brokenPath.Length; i++)
            _pathPoints[i] = System.Numerics.Vector3.Lerp(_brokenPath[i], _pinPoint, k * k);
        _dynamicPathMesh.UpdateMesh(_pathPoints);
    }

    public void Broken()
    {
        _broken = true;
        _brokenPath = _pathPoints.ToArray();
        _pinPoint = _ballRoot?.Transform.Position ?? Transform.Position;
        if (_rootHingeJoint is not null) _rootHingeJoint.Enabled = false;
        // Nothing is drawn from the anchor any more; held still, it cannot fall through the board forever.
        if (_ballRoot is not null) _ballRoot.BodyType = RigidbodyType2D.Kinematic;
        foreach (var joint in _hingeJoints) joint.Enabled = false;
        foreach (var joint in _distanceJoints) joint.Enabled = false;
        foreach (var ball in _balls)
        {
            ball.SetMergePriority((int)Ball.MergePriority.Default);
            ball.Transform.SetParent(Transform, worldPositionStays: true);
        }
    }

    protected override void OnDestroy() => _dynamicPathMesh?.Dispose();
}
