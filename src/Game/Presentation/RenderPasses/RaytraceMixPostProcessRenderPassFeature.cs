/*
 * Create makes the mix pass, whose constructor looks up its shader, and AddRenderPasses queues
 * that same instance on every call. Until Create has run the field is null and nothing is queued.
 */
using BlobMerge.Engine;

namespace RenderPasses;

/// <summary>Mixes the ray-trace target into each camera's image before post-processing.</summary>
public sealed class RaytraceMixPostProcessRenderPassFeature : RenderFeature
{
    RaytracePostProcessPass? _scriptableRaytracePostProcessPass;

    public RaytracePostProcessPass? pass => _scriptableRaytracePostProcessPass;

    public override void Create() => _scriptableRaytracePostProcessPass = new RaytracePostProcessPass();

    public override void AddRenderPasses(IRenderContext context, List<RenderPass> passes)
    {
        if (_scriptableRaytracePostProcessPass is not null) passes.Add(_scriptableRaytracePostProcessPass);
    }
}
