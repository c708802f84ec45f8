namespace BlobMerge.Engine;

/// <summary>Where a pass runs in a camera's frame; larger values run later.</summary>
public static class RenderPassEvent
{
    public const int AfterOpaques = 300;
    public const int BeforePostProcessing = 550;
    public const int AfterRendering = 1000;
}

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

    /// <summary>Copies a target into another through a material (null: a plain copy); source and destination may be the same.</summary>
    void Blit(RenderTarget source, RenderTarget destination, Material? material);
}

/// <summary>A step added to every camera's frame, such as drawing part of the scene into a low-resolution target.</summary>
public abstract class RenderPass
{
    public int Event { get; init; } = RenderPassEvent.BeforePostProcessing;

    /// <summary>Skips cameras without post-processing.</summary>
    public bool RequiresPostProcessing { get; init; }

    /// <summary>Before <see cref="Execute"/>, each frame for each camera: take targets, clear them.</summary>
    public virtual void OnCameraSetup(IRenderContext context) { }

    public abstract void Execute(IRenderContext context);

    /// <summary>After the camera's frame: give back what the pass held.</summary>
    public virtual void Cleanup(IRenderContext context) { }
}
