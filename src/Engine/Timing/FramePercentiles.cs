/*
 * Carries a summary from FrameStats.Percentiles to its reader, all zeros when no frame was
 * counted.
 */
using System.Globalization;

namespace BlobMerge.Engine;

/// <summary>Frame-time percentiles, in milliseconds.</summary>
public readonly record struct FramePercentiles(int Frames, double Median, double P95, double P99, double Worst)
{
    /// <summary>
    /// The invariant culture keeps the decimal point on every machine.
    /// </summary>
    public string Describe() => string.Format(CultureInfo.InvariantCulture,
        "median {0:0.00}, 95th {1:0.00}, 99th {2:0.00}, worst {3:0.00} ms over {4} frames", Median, P95, P99, Worst, Frames);
}
