using System.Diagnostics;

namespace BlobMerge.Engine;

/// <summary>
/// How long each frame's work took (input to render, in wall time), kept for the whole run so percentiles
/// are exact. A frame that waits for the display counts that wait, as the player sees it.
/// </summary>
public sealed class FrameStats
{
    readonly List<float> _milliseconds = new();
    float[] _sorted = [];
    long _started;

    public int Count => _milliseconds.Count;

    public void BeginFrame() => _started = Stopwatch.GetTimestamp();

    public void EndFrame() => Add((float)Stopwatch.GetElapsedTime(_started).TotalMilliseconds);

    public void Add(float milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>Percentiles of the last <paramref name="recent"/> frames (all when null); zeros before the first frame.</summary>
    public FramePercentiles Percentiles(int? recent = null)
    {
        var n = Math.Min(recent ?? _milliseconds.Count, _milliseconds.Count);
        if (n == 0) return default;
        if (_sorted.Length < n) _sorted = new float[Math.Max(n, _sorted.Length * 2)];
        _milliseconds.CopyTo(_milliseconds.Count - n, _sorted, 0, n);
        var span = _sorted.AsSpan(0, n);
        span.Sort();
        return new FramePercentiles(n, Rank(span, 0.5), Rank(span, 0.95), Rank(span, 0.99), span[^1]);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    static double Rank(ReadOnlySpan<float> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
