namespace BlobMerge.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material, vertex colours times the material colour.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    public Mesh? Mesh => (_filter ??= GetComponent<MeshFilter>())?.Mesh;
}
