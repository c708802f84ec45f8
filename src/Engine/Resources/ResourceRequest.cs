namespace BlobMerge.Engine;

/// <summary>
/// An asset load that may finish on a later frame. Polled on the main thread: <see cref="IsDone"/> turns
/// true once the asset (or the lack of one) is known.
/// </summary>
public sealed class ResourceRequest
{
    readonly Task<object?>? _work;
    object? _asset;

    internal ResourceRequest(string path, Task<object?> work)
    {
        Path = path;
        _work = work;
    }

    internal ResourceRequest(string path, object? asset)
    {
        Path = path;
        _asset = asset;
    }

    public string Path { get; }

    public bool IsDone => _work is null || _work.IsCompleted;

    /// <summary>The loaded asset; null while loading, when nothing exists at the path, or when the load failed.</summary>
    public object? Asset => _work is null ? _asset : _work.ResultIfDone();

    /// <summary>Why a finished load gave no asset, when it threw.</summary>
    public Exception? Error => _work is { IsFaulted: true } ? _work.Exception?.InnerException ?? _work.Exception : null;
}
