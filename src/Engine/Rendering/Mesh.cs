using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>Triangles with per-vertex positions and optional colours, normals and texture coordinates.</summary>
public sealed class Mesh : Asset
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    Color[] _colors = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A hint that the mesh is rebuilt often; the backend streams it instead of caching it.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Bumped on every change, so the backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Raised once when the mesh is destroyed, so the backend can free its copy.</summary>
    public event Action<Mesh>? Released;

    protected override void OnAssetDestroyed() => Released?.Invoke(this);

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Version++; }
    }

    /// <summary>Three vertex indices per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {value.Length} indices is not a whole number of triangles.");
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices.");
            _triangles = value;
            Version++;
        }
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Version++; }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? []; Version++; }
    }

    public int VertexCount => _vertices.Length;

    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _colors = [];
        _normals = [];
        _uv = [];
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
        _normals = normals;
        Version++;
    }

    /// <summary>The colour of a vertex, white when the mesh has no colours.</summary>
    public Color ColorAt(int vertex) => vertex < _colors.Length ? _colors[vertex] : Color.White;
}
