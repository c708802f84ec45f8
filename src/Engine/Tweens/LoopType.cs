namespace BlobMerge.Engine;

/// <summary>How a tween with more than one loop plays its later loops.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start values to the end values.</summary>
    Restart,

    /// <summary>Odd loops run backwards, so two loops return to the start.</summary>
    Yoyo,
}
