/*
 * Keeps the parent links of the scene tree and turns each node's local position, rotation and
 * scale into cached world matrices. The local values are what is stored; changing them or the
 * parent runs MarkDirty, which flags the node and its subtree, and the next read rebuilds the
 * matrices, ancestors first. World setters convert into the parent's space and write local values.
 * SetParent moves a node between child lists and the lifecycle's root lists, then runs a hook
 * through which RectTransform keeps its anchored placement in step.
 */
using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>Placement of an object: local position, rotation and scale under an optional parent.</summary>
public class Transform
{
    internal readonly List<Transform> ChildList = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is set, the whole subtree is dirty too: reading a child's matrix cleans its
    /// ancestors first, and MarkDirty relies on that.
    /// </summary>
    bool _worldDirty;
    // A parent's inverse turns every world position set on its children into a local one: kept until it
    // moves (every change that dirties the world matrix dirties it too).
    Matrix4x4 _inverseWorld = Matrix4x4.Identity;
    bool _inverseDirty;
    Transform? _parent;

    /// <summary>
    /// Runs inside the GameObject constructor, before the object is registered as a root, so it
    /// only stores the owner.
    /// </summary>
    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;

    /// <summary>Set on every change of the world placement; readers (physics) clear it.</summary>
    public bool HasChanged { get; set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            // Runs after the value is stored, because RectTransform derives its anchored position
            // from LocalPosition here.
            OnLocalPositionSet();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so a point is scaled first, then
    /// rotated, then moved.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_inverseDirty)
            {
                // A zero scale on some axis leaves no inverse; identity then makes
                // InverseTransformPoint return the world point unchanged.
                _inverseWorld = Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _inverseWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Goes through LocalPosition so that the dirty flags and the hook run. Under an unrotated,
        // unscaled parent at (10, 0, 0), world (12, 0, 0) is stored as (2, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. The
        // setter undoes the parent's turn with its inverse.
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World scale, ignoring skew from rotated parents (as engines report it).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses only the rotation, so scale and position leave the direction's length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the forward axis towards a world point, keeping the given up direction.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var forward = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (forward.LengthSquared() < 1e-12f) return;
        forward = Vector3.Normalize(forward);
        var up = worldUp ?? Vector3.UnitY;
        var right = Vector3.Cross(up, forward);
        // Looking along the up vector makes the cross product vanish. With forward (0, 1, 0) and
        // the default up, this gives right (-1, 0, 0) and trueUp (0, 0, 1).
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotates about an axis in local space by degrees.</summary>
    public void Rotate(Vector3 axis, float degrees) =>
        LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f), _localRotation);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept;
    /// without it the local values are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so self-parenting is refused too; a cycle
        // would make the loop in Root endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // World values are computed through _parent, so they must be read before the link
            // changes.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var host = GameObject.Host;
        if (_parent is null) host.Lifecycle.UnregisterRoot(GameObject);
        else _parent.ChildList.Remove(this);

        _parent = parent;
        if (parent is null) host.Lifecycle.RegisterRoot(GameObject);
        else parent.ChildList.Add(this);

        if (worldPositionStays)
        {
            // Writes the fields directly, so the position hook is skipped and OnParentChanged
            // updates derived values once, after all three are set.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation));
            // World scale 2 under a parent of scale 4 becomes local 0.5.
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        MarkDirty();
        OnParentChanged(worldPositionStays);
        host.Lifecycle.RefreshActive(GameObject);
    }

    public void SetAsLastSibling() => MoveSibling(ChildListOfParent().Count - 1);
    public void SetAsFirstSibling() => MoveSibling(0);
    public int GetSiblingIndex() => ChildListOfParent().IndexOf(this);

    public void SetSiblingIndex(int index) => MoveSibling(Math.Clamp(index, 0, ChildListOfParent().Count - 1));

    /// <summary>A direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in ChildList)
            if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    protected virtual void OnParentChanged(bool worldPositionStays) { }

    protected virtual void OnLocalPositionSet() { }

    /// <summary>
    /// Skips OnLocalPositionSet: RectTransform calls this with a position computed from its
    /// anchored position, which must not be recomputed in turn.
    /// </summary>
    private protected void SetLocalPositionQuietly(Vector3 value)
    {
        _localPosition = value;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        HasChanged = true;
        // Stopping here is sound only because a dirty node's descendants are already dirty; it
        // spares repeated walks when several values change between reads.
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        foreach (var c in ChildList) c.MarkDirty();
    }

    void MoveSibling(int index)
    {
        var list = ChildListOfParent();
        if (!list.Remove(this)) return;
        // The count is taken after removal, so it is the last valid slot. Moving A to index 2 in
        // A, B, C leaves B, C, then inserts at 2, giving B, C, A.
        list.Insert(Math.Min(index, list.Count), this);
    }

    /// <summary>
    /// Roots have no parent list, so their sibling order lives in the lifecycle's root list.
    /// </summary>
    List<Transform> ChildListOfParent() =>
        _parent?.ChildList ?? GameObject.Host.Lifecycle.RootListOf(GameObject);

    /// <summary>
    /// An axis with a zero divisor yields 0 instead of infinity or NaN, which would spread into the
    /// matrices.
    /// </summary>
    static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
