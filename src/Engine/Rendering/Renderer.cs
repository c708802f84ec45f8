namespace BlobMerge.Engine;

/// <summary>
/// Something drawn in the world pass. Renderers register with the host's <see cref="RenderWorld"/>
/// while enabled and active, and draw in order of sorting layer, then sorting order, then creation.
/// </summary>
public abstract class Renderer : Component
{
    static long _nextSequence;

    internal long Sequence { get; } = Interlocked.Increment(ref _nextSequence);

    /// <summary>The material shared with other renderers; null draws with the default shader.</summary>
    public Material? SharedMaterial { get; set; }

    int _sortingLayer, _sortingOrder;

    public int SortingLayer
    {
        get => _sortingLayer;
        set { _sortingLayer = value; RenderWorld.For(GameObject.Host).MarkOrderDirty(); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; RenderWorld.For(GameObject.Host).MarkOrderDirty(); }
    }

    /// <summary>The world pass draws renderers whose shader offers this pass or lists no passes at all.</summary>
    public bool DrawsInPass(string? passTag)
    {
        var shader = SharedMaterial?.Shader;
        if (passTag is null) return shader is null || shader.PassTags.Count == 0 || shader.HasPass(RenderWorld.ForwardPass);
        return shader is not null && shader.HasPass(passTag);
    }

    public int RenderQueue => SharedMaterial?.RenderQueue ?? Shader.DefaultRenderQueue;

    protected internal override void OnEnable() => RenderWorld.For(GameObject.Host).Add(this);
    protected internal override void OnDisable() => RenderWorld.For(GameObject.Host).Remove(this);
}
