/*
 * Holds one building's data; MasterData overwrites its id from the table position.
 */
namespace Sorvelle;

public sealed class BuildingScriptObject
{
    public int buildingId;
    public int unlockByRank;
    public int needStarQuantity;
    public string buildingName = "";
}
