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
        var target = context.CameraTarget;
        var blobs = RenderWorld.For(EngineHost.Current).GetGlobalTexture(Shader.PropertyToID(RaytraceRenderPassFeature.TextureName)) as RenderTarget;
        if (blobs is not null && context.DrawnArea(blobs) is { } area)
        {
            // The mix writes only where the blobs were drawn, and its filter reaches one texel further.
            if (area.Width <= 0 || area.Height <= 0) return;
            float dx = 1f / blobs.Width, dy = 1f / blobs.Height;
            context.Blit(target, target, _material, new RectF(area.X - dx, area.Y - dy, area.Width + 2 * dx, area.Height + 2 * dy));
            return;
        }
        context.Blit(target, target, _material);
    }
}
