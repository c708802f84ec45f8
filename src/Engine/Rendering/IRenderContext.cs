namespace BlobMerge.Engine;

/// <summary>The commands a render pass can issue; the window backend carries them out on the GPU.</summary>
public interface IRenderContext
{
    IRenderCamera Camera { get; }

    /// <summary>The camera's colour target: the frame being drawn.</summary>
    RenderTarget CameraTarget { get; }

    /// <summary>A target for this frame; release it (or it is released when the camera's passes are cleaned up).</summary>
    RenderTarget GetTemporary(string name, int width, int height, FilterMode filter);
    void ReleaseTemporary(RenderTarget target);

    void SetTarget(RenderTarget target);
    void Clear(Color color, bool clearDepth = true);

    /// <summary>Draws the renderers that offer this pass whose render queue lies in [minQueue, maxQueue].</summary>
    void DrawRenderers(string passTag, int minQueue, int maxQueue);

    /// <summary>
    /// Copies a target into another through a material (null: a plain copy); source and destination may
    /// be the same, and then the material reads an exact copy, sampled nearest.
    /// </summary>
    void Blit(RenderTarget source, RenderTarget destination, Material? material);

    /// <summary>
    /// As <see cref="Blit(RenderTarget, RenderTarget, Material?)"/>, for a material that writes nothing
    /// outside <paramref name="area"/> (texture coordinates of the destination, v up): a backend may draw that part alone.
    /// </summary>
    void Blit(RenderTarget source, RenderTarget destination, Material? material, RectF area) => Blit(source, destination, material);

    /// <summary>
    /// The part of a target (texture coordinates, v up) that renderers have drawn into since it was last
    /// cleared: empty when none has; null when the backend does not know.
    /// </summary>
    RectF? DrawnArea(RenderTarget target) => null;
}
