using BlobMerge.Engine;

namespace RenderPasses;

/// <summary>The ray-trace pass: a temporary point-filtered RGBA8 target cleared to transparent, then the "RaytraceOnly" renderers.</summary>
public sealed class RaytraceRenderPass : RenderPass
{
    public const string ShaderTag = "RaytraceOnly";
    public const string ProfilerTag = "RaytraceRenderPass";
    public const int OpaqueQueueMin = 0;
    public const int OpaqueQueueMax = 2500;
    public const int MaxWidth = 460;

    public static readonly Texture DefaultTexture = Texture.White;

    string _targetHandle = "";
    (int Width, int Height) _descriptor;
    RenderTarget? _target;

    public RaytraceRenderPass() => Event = RenderPassEvent.BeforePostProcessing;

    /// <summary>The target's size this frame.</summary>
    public (int Width, int Height) descriptor => _descriptor;

    /// <summary>
    /// Size of the ray-trace target for a camera target of <paramref name="width"/> × <paramref name="height"/>:
    /// the full width when asked, else the least of min(scale, 0.5) × width, min(width, 460) and the
    /// maximum, rounded down; the height keeps the camera's aspect, rounded down. Never below one pixel.
    /// </summary>
    public static (int Width, int Height) TargetSize(int width, int height, float resolutionScale, float maxResolution, bool enabledFullResolution)
    {
        float w = width;
        if (!enabledFullResolution)
            w = MathF.Min(MathF.Min(MathF.Min(resolutionScale, 0.5f) * width, Math.Min(width, MaxWidth)), maxResolution);
        var wi = Math.Max(1, (int)MathF.Floor(w));
        var hi = Math.Max(1, (int)Math.Floor((double)height / width * wi));
        return (wi, hi);
    }

    public void Setup(int cameraWidth, int cameraHeight, string targetHandle, float resolutionScale, float maxResolution, bool enabledFullResolution)
    {
        _targetHandle = targetHandle;
        _descriptor = TargetSize(cameraWidth, cameraHeight, resolutionScale, maxResolution, enabledFullResolution);
    }

    public override void OnCameraSetup(IRenderContext context)
    {
        _target = context.GetTemporary(_targetHandle, _descriptor.Width, _descriptor.Height, FilterMode.Bilinear);
        Shader.SetGlobalTexture(_targetHandle, _target);
        context.SetTarget(_target);
        context.Clear(Color.Clear);
    }

    public override void Execute(IRenderContext context)
    {
        if (_target is null) return;
        context.SetTarget(_target);
        context.DrawRenderers(ShaderTag, OpaqueQueueMin, OpaqueQueueMax);
    }

    public override void Cleanup(IRenderContext context) => OnCameraCleanup(context);

    public void OnCameraCleanup(IRenderContext? cmd)
    {
        if (cmd is null)
        {
            Log.Error("Cleanup Error: cmd");
            return;
        }
        if (_target is null) return;
        cmd.ReleaseTemporary(_target);
        _target = null;
        // Later cameras and frames without this pass read the default again, never a released target.
        Shader.SetGlobalTexture(_targetHandle, DefaultTexture);
    }
}
