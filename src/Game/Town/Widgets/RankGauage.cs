using System.Globalization;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>The town's rank number and the gauge of the rank still to fill.</summary>
public sealed class RankGauage : Component
{
    public required FillGauge _gauage { get; init; }
    public required Text _text { get; init; }
    public Text? _caption { get; init; }

    public const string NextRankCaption = "town.next_rank";
    public const string LastRankCaption = "town.last_rank";
    public const string FinishedCaption = "town.finished";

    /// <summary>
    /// The last rank is never left, so its gauge fills towards the finished town; a finished town has
    /// nothing left to fill, and its gauge is shown full.
    /// </summary>
    public void SetCaption(bool hasNextRank, bool finished)
    {
        _caption?.Localize(finished ? FinishedCaption : hasNextRank ? NextRankCaption : LastRankCaption);
        if (finished) _gauage.SetValue(1f, 1f, immediately: true);
    }

    public void UpdateData(float val, int rank)
    {
        var atEnd = ApproximatelyEqual(val, 0f) || ApproximatelyEqual(val, 1f);
        _gauage.SetValue(val, 1f, atEnd);
        _text.Content = rank.ToString(CultureInfo.InvariantCulture);
    }

    static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
