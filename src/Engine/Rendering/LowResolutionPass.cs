namespace BlobMerge.Engine;

/// <summary>
/// Draws the renderers of one pass tag into a temporary low-resolution target with point filtering,
/// then blits that target over the camera target through a material (null: a plain copy).
/// The target's width is the camera target's times <see cref="Scale"/>, at most <see cref="MaxWidth"/>;
/// its height keeps the camera's aspect.
/// </summary>
public sealed class LowResolutionPass : RenderPass
{
    public LowResolutionPass(string passTag, string targetName)
    {
        PassTag = passTag;
        TargetName = targetName;
    }

    public string PassTag { get; }
    public string TargetName { get; }
    public float Scale { get; set; } = 0.25f;
    public int MaxWidth { get; set; } = int.MaxValue;
    public Material? CompositeMaterial { get; set; }

    /// <summary>Size of the low-resolution target for a camera target of the given size.</summary>
    public (int Width, int Height) TargetSize(int width, int height)
    {
        var w = Math.Max(1, (int)MathF.Floor(Math.Min(width * Scale, MaxWidth)));
        var h = Math.Max(1, (int)MathF.Floor((float)height / width * w));
        return (w, h);
    }

    public override void Execute(IRenderContext context)
    {
        var camera = context.CameraTarget;
        var (w, h) = TargetSize(camera.Width, camera.Height);
        var target = context.GetTemporary(TargetName, w, h, FilterMode.Point);
        context.SetTarget(target);
        context.Clear(Color.Clear);
        context.DrawRenderers(PassTag, int.MinValue, int.MaxValue);
        context.Blit(target, camera, CompositeMaterial);
        context.ReleaseTemporary(target);
    }
}
