using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace BlobMerge.Engine;

/// <summary>Pins a point of its body to a point of the connected body (or the world); the body turns freely about it.</summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    public HingeJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    private protected override Joint CreateJoint(Body own, Body connected)
    {
        var a = WorldAnchor;
        var b = ConnectedWorldAnchor(a);
        return new RevoluteJoint(own, connected, own.GetLocalPoint(a.ToAether()), connected.GetLocalPoint(b.ToAether()));
    }
}
