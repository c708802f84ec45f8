namespace BlobMerge.Engine;

/// <summary>How a stored record read back from its text.</summary>
public enum RecordState
{
    /// <summary>Every stored field was there with the right type, and nothing else.</summary>
    Whole,
    /// <summary>Readable, but fields were missing, null or unknown: the value holds defaults for them.</summary>
    Partial,
    /// <summary>Not readable as the record at all.</summary>
    Damaged,
}
