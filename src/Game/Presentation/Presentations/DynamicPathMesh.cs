/*
 * Build creates one scene object and one mesh, and hands that mesh to both the MeshFilter and a
 * PathMeshBuilder. UpdateMesh then rewrites the shared mesh in place, so a new path shows without
 * reassigning the filter.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace GameKit.Scripts.Presentations;

/// <summary>Owns the object and mesh of a thin tube drawn through a list of points.</summary>
public sealed class DynamicPathMesh
{
    readonly int _circleDivideCount;
    readonly float _radius;
    bool _built;
    MeshFilter? _meshFilter;
    Mesh? _mesh;
    GameObject? _gameObject;
    PathMeshBuilder? _pathMeshBuilder;

    public DynamicPathMesh(int circleDivideCount, float radius)
    {
        // Three sides is the least that encloses a tube: 2 becomes 3, while 4 stays 4.
        _circleDivideCount = circleDivideCount < 4 ? 3 : circleDivideCount;
        _radius = radius;
    }

    public Mesh? mesh => _mesh;

    /// <summary>Creates the mesh object at the world origin under <paramref name="parent"/>; only the first call counts.</summary>
    public void Build(Transform parent, Material? material)
    {
        if (_built) return;
        _built = true;
        _mesh = new Mesh();
        _gameObject = new GameObject("Mesh");
        _gameObject.Transform.SetParent(parent, worldPositionStays: true);
        _meshFilter = _gameObject.AddComponent<MeshFilter>();
        _meshFilter.Mesh = _mesh;
        _gameObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        _pathMeshBuilder = new PathMeshBuilder(_mesh, enableFrequentMeshUpdate: true);
    }

    /// <summary>
    /// Does nothing before Build, when there is no builder yet.
    /// </summary>
    public void UpdateMesh(IReadOnlyList<Vector3> localPath) => _pathMeshBuilder?.Build(localPath, _circleDivideCount, _radius);

    public Transform? GetTransform() => _gameObject?.Transform;

    /// <summary>
    /// Destroys what Build created; the material came from the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        EngineObject.Destroy(_meshFilter);
        EngineObject.Destroy(_mesh);
        EngineObject.Destroy(_gameObject);
        _meshFilter = null;
        _mesh = null;
        _gameObject = null;
    }
}
