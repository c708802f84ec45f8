namespace BlobMerge.Engine;

/// <summary>Where a pass runs in a camera's frame; larger values run later.</summary>
public static class RenderPassEvent
{
    public const int AfterOpaques = 300;
    public const int BeforePostProcessing = 550;
    public const int AfterRendering = 1000;
}
