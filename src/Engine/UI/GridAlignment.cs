namespace BlobMerge.Engine.UI;

/// <summary>How the cells of an incomplete row line up.</summary>
public enum GridAlignment
{
    RightOrTop,
    Center,
    LeftOrBottom,
}
