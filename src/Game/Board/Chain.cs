/*
 * Hangs bubbles from an anchor body with two joints each and redraws the rope through its path
 * points on every ManualUpdate. Initialize builds the mesh and calls SetupBalls, which fills the
 * bubble and joint lists. ManualUpdate then watches the merge values and calls Broken when one is
 * high enough, which turns the joints off and frees the bubbles. OnDestroy disposes of the mesh.
 */
using BlobMerge.Engine;
using GameKit.Scripts.Presentations;

namespace Sorvelle;

/// <summary>
/// A rope with bubbles hanging from its anchor. Hanging bubbles receive any merge group that reaches
/// them; once one reaches the break value every joint lets go and the bubbles fall free.
/// </summary>
public sealed class Chain : Component, IView
{
    const int RopeSides = 5;
    const float RopeRadius = 0.25f;
    const float HangingAngularDrag = 2f;

    public List<Transform> _path = new();
    public HingeJoint2D? _rootHingeJoint;
    public Rigidbody2D? _ballRoot;
    public Material? _ropeMaterial;
    public Material? _ropeMaterialBlack;
    public int _mergeValueToBroken = 2;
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
        // The array is reused until the number of path points changes.
        if (_pathPoints.Length != _path.Count) _pathPoints = new System.Numerics.Vector3[_path.Count];
        for (var i = 0; i < _path.Count; i++) _pathPoints[i] = _path[i].Position;
        _dynamicPathMesh?.UpdateMesh(_pathPoints);
        // The rope is still redrawn after the break; only the check stops.
        if (_broken) return;
        foreach (var ball in _balls)
        {
            // Disposed bubbles are skipped. With the default of 2, a bubble of value 1 holds and
            // one of 2 breaks the chain.
            if (!ball.valid || ball.mergeValue < _mergeValueToBroken) continue;
            Broken();
            return;
        }
    }

    public void ManualLateUpdate() { }

    public void Broken()
    {
        _broken = true;
        if (_rootHingeJoint is not null) _rootHingeJoint.Enabled = false;
        foreach (var joint in _hingeJoints) joint.Enabled = false;
        foreach (var joint in _distanceJoints) joint.Enabled = false;
        foreach (var ball in _balls)
        {
            ball.SetMergePriority((int)Ball.MergePriority.Default);
            // World positions are kept, so the bubbles do not jump as they leave the anchor's
            // hierarchy.
            ball.Transform.SetParent(Transform, worldPositionStays: true);
        }
    }

    protected override void OnDestroy() => _dynamicPathMesh?.Dispose();
}
