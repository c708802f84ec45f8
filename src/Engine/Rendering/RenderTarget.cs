namespace BlobMerge.Engine;

/// <summary>An offscreen colour target (8-bit RGBA, with depth) that passes draw into and sample from.</summary>
public sealed class RenderTarget : Asset
{
    public RenderTarget(string name, int width, int height, FilterMode filter = FilterMode.Point)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render target '{name}' needs a positive size, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Filter = filter;
    }

    public int Width { get; }
    public int Height { get; }
    public FilterMode Filter { get; }

    /// <summary>Backend data (the GPU target) attached on first use.</summary>
    public object? BackendHandle { get; set; }

    public event Action<RenderTarget>? Released;

    protected override void OnAssetDestroyed() => Released?.Invoke(this);
}
