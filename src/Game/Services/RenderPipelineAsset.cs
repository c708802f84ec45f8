namespace Olvane.HyperCasual;

/// <summary>One rendering quality step: the shadow-map size it is chosen by, and what is applied with it.</summary>
public sealed class RenderPipelineAsset
{
    public int mainLightShadowmapResolution;
    public int msaaSampleCount = 1;
    public float renderScale = 1f;
}
