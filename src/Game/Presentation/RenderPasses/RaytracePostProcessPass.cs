using BlobMerge.Engine;

namespace RenderPasses;

/// <summary>Blits the camera image onto itself through "GameKit/RaytraceMix"; does nothing when that shader is missing.</summary>
public sealed class RaytracePostProcessPass : RenderPass
{
    public const string RenderTag = "RaytracePostProcessPass";
    public const string ShaderName = "GameKit/RaytraceMix";

    readonly Material? _material;

    public RaytracePostProcessPass()
    {
        Event = RenderPassEvent.BeforePostProcessing;
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error("not found shader.");
            return;
        }
        _material = new Material(shader) { Name = ShaderName };
    }

    public Material? material => _material;

    public override void Execute(IRenderContext context)
    {
        if (!context.Camera.PostProcessing || _material is null) return;
        context.Blit(context.CameraTarget, context.CameraTarget, _material);
    }
}
