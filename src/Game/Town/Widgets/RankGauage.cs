using System.Globalization;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>The town's rank number and the gauge of the rank still to fill.</summary>
public sealed class RankGauage : Component
{
    public FillGauge _gauage = null!;
    public Text _text = null!;

    public void UpdateData(float val, int rank)
    {
        var atEnd = ApproximatelyEqual(val, 0f) || ApproximatelyEqual(val, 1f);
        _gauage.SetValue(val, 1f, atEnd);
        _text.Content = rank.ToString(CultureInfo.InvariantCulture);
    }

    static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
