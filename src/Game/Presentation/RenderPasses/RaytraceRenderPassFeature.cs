using BlobMerge.Engine;

namespace RenderPasses;

/// <summary>
/// Draws the ray-marched blobs (renderers with a "RaytraceOnly" pass) of every camera into a
/// low-resolution target, "_RaytraceRenderTexture", for the mix pass to combine with the camera image.
/// </summary>
public sealed class RaytraceRenderPassFeature : RenderFeature
{
    public const string TextureName = "_RaytraceRenderTexture";

    /// <summary>Only for an authoring tool; the game always renders at reduced resolution.</summary>
    public bool _enabledFullResolutionOnEditor { get; init; }
    public float _resolutionScale { get; init; } = 0.5f;
    public float _maxResolution { get; init; } = 460f;
    RaytraceRenderPass? _scriptablePass;
    string _textureHandle = "";

    public RaytraceRenderPass? pass => _scriptablePass;

    public override void Create()
    {
        _scriptablePass = new RaytraceRenderPass();
        _textureHandle = TextureName;
        // The default is the far plane's depth value; OpenGL's depth is not reversed, so that is white.
        Shader.SetGlobalTexture(_textureHandle, RaytraceRenderPass.DefaultTexture);
    }

    public override void AddRenderPasses(IRenderContext context, List<RenderPass> passes)
    {
        if (_scriptablePass is null) return;
        var target = context.CameraTarget;
        _scriptablePass.Setup(target.Width, target.Height, _textureHandle, _resolutionScale, _maxResolution, enabledFullResolution: false);
        passes.Add(_scriptablePass);
    }
}
