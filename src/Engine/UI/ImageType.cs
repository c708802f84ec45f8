namespace BlobMerge.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>9-slice: the sprite's border stays unscaled, the middle stretches.</summary>
    Sliced,
}
