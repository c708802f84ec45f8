namespace BlobMerge.Engine;

/// <summary>
/// A plug-in of the render pipeline: created once when added to the <see cref="RenderWorld"/>, then
/// asked once per camera per frame to enqueue its passes for that camera.
/// </summary>
public abstract class RenderFeature
{
    public abstract void Create();

    /// <summary>Adds this frame's passes for the context's camera to <paramref name="passes"/>.</summary>
    public abstract void AddRenderPasses(IRenderContext context, List<RenderPass> passes);
}
