using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>What a bubble offers the blob renderer: one sphere of its group's surface.</summary>
public interface IBlob
{
    bool enabledBlobRender { get; }
    void SetBlobMaterial(Material material);
    Vector3 GetPosition();
    float GetRadius();
    Vector4 GetColor();
}
