namespace Sorvelle;

/// <summary>The town's buildings as stored; ids are the array positions + 1, assigned at load.</summary>
public sealed class BuildingTable
{
    public BuildingScriptObject?[] buildings = [];
}

public sealed class BuildingScriptObject
{
    public int buildingId;
    public int unlockByRank;
    public int needStarQuantity;
    public string buildingName = "";
}
