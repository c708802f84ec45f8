namespace Olvane.HyperCasual;

/// <summary>The adaptive resolution's settings, from the system service's template.</summary>
public sealed class ResolutionSettings
{
    public RenderPipelineAsset[] renderPipelineAssets =
    [
        new() { mainLightShadowmapResolution = 1024 },
        new() { mainLightShadowmapResolution = 2048 },
        new() { mainLightShadowmapResolution = 4096 },
    ];

    public float defaultRenderDpi = 250f;
    public int minVmin = 480;
}
