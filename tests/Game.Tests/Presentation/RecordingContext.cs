/*
 * Stands in for the render context so that tests can run passes without drawing and then check
 * what was asked for. Most calls append readable text to Commands in the order they arrive, so a
 * test can compare both content and sequence. SetTarget adds no entry; it changes Current, whose
 * name Clear and DrawRenderers put into their text, so a pass has to set its target before those
 * calls for the text to name it.
 */
using BlobMerge.Engine;
using RenderPasses;

namespace BlobMerge.Game.Tests.Presentation;

/// <summary>Records the commands the passes issue, and which texture the mix would read at each blit.</summary>
sealed class RecordingContext : IRenderContext
{
    readonly EngineHost _host;

    public RecordingContext(EngineHost host, int width, int height, bool postProcessing = true)
    {
        _host = host;
        Camera = new OrthographicRenderView();
        PostProcessing = postProcessing;
        CameraTarget = new RenderTarget("_CameraColorTexture", width, height);
    }

    public bool PostProcessing { get; }
    public IRenderCamera Camera { get; }
    public RenderTarget CameraTarget { get; }
    public List<string> Commands { get; } = new();
    public RenderTarget? Current { get; private set; }

    /// <summary>What the context reports as drawn into a target; unknown (null) unless a test sets it.</summary>
    public Func<RenderTarget, RectF?> DrawnAreas { get; set; } = _ => null;

    /// <summary>The area each area-limited blit asked for, in order.</summary>
    public List<RectF> BlitAreas { get; } = new();

    public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter)
    {
        Commands.Add($"temporary {name} {width}x{height} {filter}");
        return new RenderTarget(name, width, height, filter);
    }

    public void ReleaseTemporary(RenderTarget target) => Commands.Add($"release {target.Name}");
    public void SetTarget(RenderTarget target) => Current = target;
    public void Clear(Color color, bool clearDepth = true) => Commands.Add($"clear {Current?.Name} {color} depth={clearDepth}");

    public void DrawRenderers(string passTag, int minQueue, int maxQueue) =>
        Commands.Add($"draw {passTag} into {Current?.Name} queues {minQueue}-{maxQueue}");

    public void Blit(RenderTarget source, RenderTarget destination, Material? material)
    {
        // The global texture is looked up during the blit, since a pass can rebind it between two
        // blits and the text must show what was bound at that moment. A render target is logged by
        // its bare name, another texture with a "texture " prefix, and null as "none".
        var bound = RenderWorld.For(_host).GetGlobalTexture(Shader.PropertyToID(RaytraceRenderPassFeature.TextureName));
        var name = bound switch { RenderTarget t => t.Name, Texture t => "texture " + t.Name, _ => "none" };
        Commands.Add($"blit {source.Name} -> {destination.Name} with {material?.Shader.Name} reading {name}");
    }

    public void Blit(RenderTarget source, RenderTarget destination, Material? material, RectF area)
    {
        // The area goes to BlitAreas alone; the command text is the same as for a full blit.
        BlitAreas.Add(area);
        Blit(source, destination, material);
    }

    public RectF? DrawnArea(RenderTarget target) => DrawnAreas(target);
}
