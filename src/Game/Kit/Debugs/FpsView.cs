using System.Globalization;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Debugs;

/// <summary>
/// A frame-rate readout: the average rate and a rate weighted towards the slowest frames (a power mean
/// of the frame times), so single long frames pull the second figure down.
/// </summary>
public sealed class FpsView : Component
{
    public Text text = null!;
    public float spikePower = 8f;
    public float interpolation = 0.05f;
    float _frameTime;
    float _frameTimePowered;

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
        text.Content = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}",
            1f / _frameTime, 1f / MathF.Pow(_frameTimePowered, 1f / power));
    }
}
