using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace BlobMerge.Engine;

/// <summary>An open line through points in local space, for board walls, floors and slopes.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Two points or more; fewer are refused with a log line.</summary>
    public void SetPoints(IEnumerable<Vector2> points)
    {
        var copy = points.ToArray();
        if (copy.Length < 2)
        {
            GameObject.Host.Log.Warning($"[EdgeCollider2D] '{Name}': an edge needs at least two points, got {copy.Length}; keeping the old ones.");
            return;
        }
        _points = copy;
        MarkDirty();
    }

    private protected override Fixture? CreateShape(Body body, Vector2 scale)
    {
        var vertices = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var v = (p * scale).ToAether();
            // Coincident neighbours make a degenerate edge that Aether rejects.
            if (vertices.Count > 0 && (vertices[^1] - v).LengthSquared() < MinimumSize * MinimumSize) continue;
            vertices.Add(v);
        }
        if (vertices.Count < 2) return null;
        return vertices.Count == 2 ? body.CreateEdge(vertices[0], vertices[1]) : body.CreateChainShape(vertices);
    }
}
