using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Static model meshes kept in GPU buffers, uploaded on first draw and again when the mesh changes,
/// and freed when the mesh is destroyed or the window closes. Dynamic meshes (rebuilt every frame)
/// and meshes too large for 16-bit indices are not kept: the caller streams those.
/// </summary>
sealed class GpuMeshes : IDisposable
{
    sealed class Entry
    {
        public RlMesh Mesh;
        public int Version = -1;
    }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    RlMaterial _material;
    bool _materialLoaded;

    public static bool Keeps(Mesh mesh) => !mesh.IsDynamic && mesh.VertexCount is > 0 and <= ushort.MaxValue;

    /// <summary>Draws a kept mesh with raylib's default shader: vertex colours times <paramref name="tint"/>.</summary>
    public void Draw(Mesh mesh, Matrix4x4 localToWorld, Color tint)
    {
        var entry = EntryOf(mesh);
        if (!_materialLoaded)
        {
            _material = RL.LoadMaterialDefault();
            _materialLoaded = true;
        }
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint.ToRaylib(); }
        RL.DrawMesh(entry.Mesh, _material, localToWorld.ToRaylib());
    }

    Entry EntryOf(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
            mesh.Released += Release;
        }
        if (entry.Version != mesh.Version)
        {
            if (entry.Version >= 0) RL.UnloadMesh(entry.Mesh);
            entry.Mesh = Upload(mesh);
            entry.Version = mesh.Version;
        }
        return entry;
    }

    static unsafe RlMesh Upload(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var gpu = new RlMesh(verts.Length, tris.Length / 3);
        gpu.AllocVertices();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = gpu.VerticesAs<Vector3>();
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < verts.Length; i++)
        {
            positions[i] = verts[i];
            colors[i] = mesh.ColorAt(i).ToRaylib();
        }
        if (mesh.Normals.Length == verts.Length)
        {
            gpu.AllocNormals();
            mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        }
        if (mesh.UV.Length == verts.Length)
        {
            gpu.AllocTexCoords();
            mesh.UV.CopyTo(gpu.TexCoordsAs<Vector2>());
        }
        var indices = gpu.IndicesAs<ushort>();
        for (var i = 0; i < tris.Length; i++) indices[i] = (ushort)tris[i];
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    void Release(Mesh mesh)
    {
        if (!_entries.Remove(mesh, out var entry)) return;
        if (entry.Version >= 0) RL.UnloadMesh(entry.Mesh);
    }

    public void Dispose()
    {
        foreach (var (mesh, entry) in _entries)
        {
            mesh.Released -= Release;
            if (entry.Version >= 0) RL.UnloadMesh(entry.Mesh);
        }
        _entries.Clear();
        // The default material's shader is raylib's own; only its map array is ours to free.
        if (_materialLoaded) unsafe { RL.MemFree(_material.Maps); }
        _materialLoaded = false;
    }
}
