using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The bubble's blob mesh: an octagon around the sphere wide enough for the blend bridge to its group's
/// neighbours and for the contact shadow. Every vertex's texture coordinate holds the bubble's world
/// centre, refreshed each frame, so the blob shader can tell which of the group's spheres is its own
/// and shade only the pixels nearest to it.
/// </summary>
public sealed class BlobQuad : Component
{
    /// <summary>
    /// How far the mesh reaches beyond the sphere, in radii: the neck to a touching neighbour lies up to
    /// a quarter radius outside, then the shadow (0.2) and an edge pixel.
    /// </summary>
    public const float Margin = 0.5f;
    const int Sides = 8;

    readonly Vector2[] _uv = new Vector2[Sides];
    Mesh? _mesh;

    /// <summary>An octagon whose inscribed circle has radius (1 + <see cref="Margin"/>) × <paramref name="radius"/>.</summary>
    public static Mesh BuildMesh(float radius)
    {
        var outer = radius * (1 + Margin) / MathF.Cos(MathF.PI / Sides);
        var vertices = new Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / Sides;
            vertices[i] = new Vector3(MathF.Cos(a) * outer, MathF.Sin(a) * outer, 0);
        }
        var triangles = new int[(Sides - 2) * 3];
        for (var i = 0; i < Sides - 2; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = i + 2;
        }
        var mesh = new Mesh("BlobQuad") { Vertices = vertices, Triangles = triangles, UV = new Vector2[Sides] };
        mesh.MarkDynamic();
        return mesh;
    }

    protected override void Awake()
    {
        _mesh = BuildMesh(BallTemplate.Radius);
        GetComponent<MeshFilter>()!.Mesh = _mesh;
    }

    protected override void LateUpdate()
    {
        if (_mesh is null) return;
        var p = Transform.Position;
        var center = new Vector2(p.X, p.Y);
        if (_uv[0] == center) return;
        Array.Fill(_uv, center);
        _mesh.UV = _uv;
    }

    protected override void OnDestroy() => EngineObject.Destroy(_mesh);
}
