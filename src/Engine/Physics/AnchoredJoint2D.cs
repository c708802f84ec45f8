using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// A joint with an anchor on each side: <see cref="Anchor"/> in its object's local space and
/// <see cref="ConnectedAnchor"/> in the connected object's local space (a world point when there is none).
/// </summary>
public abstract class AnchoredJoint2D : Joint2D
{
    Vector2 _anchor;
    Vector2 _connectedAnchor;
    bool _autoConfigureConnectedAnchor;

    private protected AnchoredJoint2D(bool autoConfigureConnectedAnchor) =>
        _autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;

    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            MarkDirty();
        }
    }

    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            MarkDirty();
        }
    }

    /// <summary>When set, each build places the connected anchor where <see cref="Anchor"/> is at that moment.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            MarkDirty();
        }
    }

    private protected Vector2 WorldAnchor => WorldPoint(Transform, _anchor);

    /// <summary>The connected anchor in world space, recorded into <see cref="ConnectedAnchor"/> when auto-configured.</summary>
    private protected Vector2 ConnectedWorldAnchor(Vector2 worldAnchor)
    {
        var connected = ConnectedBody;
        if (_autoConfigureConnectedAnchor)
        {
            _connectedAnchor = connected is null ? worldAnchor : LocalPoint(connected.Transform, worldAnchor);
            return worldAnchor;
        }
        return connected is null ? _connectedAnchor : WorldPoint(connected.Transform, _connectedAnchor);
    }
}
