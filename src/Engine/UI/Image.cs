namespace BlobMerge.Engine.UI;

/// <summary>A tinted sprite, or a plain (optionally rounded) rectangle when it has none.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }

    /// <summary>Rounds the corners of a plain rectangle, in the rect's units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect inside the rect.</summary>
    public bool PreserveAspect { get; set; }
}
