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

/// <summary>The outcome of reading one record: its state, the value (none when damaged) and what was wrong.</summary>
public readonly record struct RecordRead<T>(RecordState State, T? Value, string Problem)
{
    public static RecordRead<T> Whole(T value) => new(RecordState.Whole, value, "");
    public static RecordRead<T> Partial(T value, string problem) => new(RecordState.Partial, value, problem);
    public static RecordRead<T> Damaged(string problem) => new(RecordState.Damaged, default, problem);
}
