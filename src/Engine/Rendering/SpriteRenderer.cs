namespace BlobMerge.Engine;

/// <summary>Draws a sprite at its object's transform, tinted; nothing when it has no sprite.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}
