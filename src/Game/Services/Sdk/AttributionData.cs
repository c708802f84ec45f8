namespace Olvane.Sdk;

/// <summary>The install attribution the attribution SDK reports.</summary>
public sealed record AttributionData(
    string TrackerToken, string TrackerName, string Network, string Campaign, string Adgroup, string Creative,
    string ClickLabel, string CostType, double? CostAmount, string CostCurrency);
