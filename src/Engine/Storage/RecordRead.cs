namespace BlobMerge.Engine;

/// <summary>The outcome of reading one record: its state, the value (none when damaged) and what was wrong.</summary>
public readonly record struct RecordRead<T>(RecordState State, T? Value, string Problem)
{
    public static RecordRead<T> Whole(T value) => new(RecordState.Whole, value, "");
    public static RecordRead<T> Partial(T value, string problem) => new(RecordState.Partial, value, problem);
    public static RecordRead<T> Damaged(string problem) => new(RecordState.Damaged, default, problem);
}
