namespace Sorvelle;

/// <summary>Stars invested so far in one building of the town.</summary>
public sealed class UserBuildingData
{
    public int buildingId;
    public int investedStarCount;
}
