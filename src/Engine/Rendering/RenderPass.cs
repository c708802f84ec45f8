namespace BlobMerge.Engine;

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
