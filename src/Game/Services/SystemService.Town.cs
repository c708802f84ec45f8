using System.Globalization;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

public partial class SystemService
{
    /// <summary>The town reached (or opened at) a rank; nothing is sent for a rank of 0 or less.</summary>
    public void OnMyTownRankUp(int rank)
    {
        if (rank <= 0) return;
        Log.Info("OnRankUp: " + rank.ToString(CultureInfo.InvariantCulture));
        AnalyticsWrapper.SendEvent("ov_mytown_rankup", "mytown_rankup", rank);
    }

    /// <summary>A building of the town was completed; nothing is sent for an id of 0 or less.</summary>
    public void OnInvestedBuilding(int buildingId)
    {
        if (buildingId <= 0) return;
        Log.Info("OnInvestedBuilding: " + buildingId.ToString(CultureInfo.InvariantCulture));
        AnalyticsWrapper.SendEvent("ov_mytown_comp_building", "mytown_building", buildingId);
    }
}
