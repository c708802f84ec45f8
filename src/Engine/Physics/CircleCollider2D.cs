using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace BlobMerge.Engine;

/// <summary>A circle centred on its object; its world radius is <see cref="Radius"/> × the larger world scale axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    /// <summary>The radius before scaling; may change every frame (the shape takes it at the next sync).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            var r = value > 0 ? value : 0f;
            if (r == _radius) return;
            _radius = r;
            MarkDirty();
        }
    }

    /// <summary>The radius in the world: <see cref="Radius"/> × max(|world scale x|, |world scale y|).</summary>
    public float EffectiveRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    private protected override Fixture? CreateShape(Body body, Vector2 scale)
    {
        var r = ScaledRadius(scale);
        return r >= MinimumSize ? body.CreateCircle(r, 1f) : null;
    }

    private protected override bool ResizeShape(Fixture fixture, Vector2 scale)
    {
        var r = ScaledRadius(scale);
        if (r < MinimumSize || fixture.Shape is not CircleShape circle) return false;
        if (circle.Radius != r) circle.Radius = r;
        return true;
    }

    float ScaledRadius(Vector2 scale) => _radius * MathF.Max(scale.X, scale.Y);
}
