using System.Globalization;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Debugs;

/// <summary>
/// A frame-rate readout: the average rate and a rate weighted towards the slowest frames (a power mean
/// of the frame times), so single long frames pull the second figure down. When asked (the debug menu's
/// switch), a third line shows the frame-time percentiles of the last few seconds.
/// </summary>
public sealed class FpsView : Component
{
    public Text text = null!;
    public float spikePower = 8f;
    public float interpolation = 0.05f;
    float _frameTime;
    float _frameTimePowered;
    string _percentileLine = "";

    /// <summary>Frames the percentile line covers.</summary>
    public const int PercentileWindow = 600;

    public bool showPercentiles { get; set; }

    public void Show() => text.Enabled = true;
    public void Hide() => text.Enabled = false;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var k = Math.Clamp(interpolation, 0f, 1f);
        var power = spikePower > 0 ? spikePower : 1f;
        _frameTime += (dt - _frameTime) * k;
        _frameTimePowered += (MathF.Pow(dt, power) - _frameTimePowered) * k;
        if (!text.Enabled || _frameTime <= 0 || _frameTimePowered <= 0) return;
        var content = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}",
            1f / _frameTime, 1f / MathF.Pow(_frameTimePowered, 1f / power));
        // Sorting a few seconds of frames twice a second is plenty for a readout.
        if (showPercentiles && (Time.FrameCount % 30 == 0 || _percentileLine.Length == 0)) _percentileLine = PercentileLine(EngineHost.Current.FrameStats.Percentiles(PercentileWindow));
        text.Content = showPercentiles ? content + "\n" + _percentileLine : content;
    }

    /// <summary>The percentile line: median, 95th, 99th and worst frame time in milliseconds.</summary>
    public static string PercentileLine(FramePercentiles p) =>
        string.Format(CultureInfo.InvariantCulture, "MS P50 {0:F1} P95 {1:F1} P99 {2:F1} MAX {3:F1}", p.Median, p.P95, p.P99, p.Worst);
}
