using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BlobMerge.Engine;

/// <summary>A rectangle centred on its object, for board walls and floors; size in local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            var s = Vector2.Max(value, Vector2.Zero);
            if (s == _size) return;
            _size = s;
            MarkDirty();
        }
    }

    private protected override Fixture? CreateShape(Body body, Vector2 scale)
    {
        var size = _size * scale;
        return size.X >= MinimumSize && size.Y >= MinimumSize ? body.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero) : null;
    }
}
