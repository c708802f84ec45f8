using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace BlobMerge.Engine;

/// <summary>
/// Keeps the two anchors at <see cref="Distance"/>, or with <see cref="MaxDistanceOnly"/> at most that
/// far apart (they may come closer). By default the distance is the one at the moment the joint is built.
/// </summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    // Aether's rope solver needs a positive length.
    const float MinimumLength = 1e-3f;

    float _distance = 1f;
    bool _autoConfigureDistance = true;
    bool _maxDistanceOnly;

    public DistanceJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    public float Distance
    {
        get => _distance;
        set
        {
            _distance = MathF.Max(0, value);
            MarkDirty();
        }
    }

    /// <summary>When set, each build takes the distance between the anchors at that moment.</summary>
    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set
        {
            _autoConfigureDistance = value;
            MarkDirty();
        }
    }

    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            _maxDistanceOnly = value;
            MarkDirty();
        }
    }

    private protected override Joint CreateJoint(Body own, Body connected)
    {
        var a = WorldAnchor;
        var b = ConnectedWorldAnchor(a);
        if (_autoConfigureDistance) _distance = Vector2.Distance(a, b);
        var localA = own.GetLocalPoint(a.ToAether());
        var localB = connected.GetLocalPoint(b.ToAether());
        if (_maxDistanceOnly)
            return new RopeJoint(own, connected, localA, localB) { MaxLength = MathF.Max(_distance, MinimumLength) };
        return new DistanceJoint(own, connected, localA, localB) { Length = _distance };
    }
}
