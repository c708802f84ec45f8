using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The town's buildings as stored; ids are the array positions + 1, assigned at load.</summary>
public sealed class BuildingTable
{
    public BuildingScriptObject?[] buildings = [];

    /// <summary>
    /// The table at a resource path, read with the same checks as every content file. A broken entry is
    /// logged with its file and field and left empty, so it still uses up its id; null when the file is
    /// missing or not a table at all.
    /// </summary>
    public static BuildingTable? Load(string path) =>
        EngineHost.Current.Resources.GetRegistered<BuildingTable>(path)
        ?? TableReader.Load(path, "buildings", "a building table", Parse, entries => new BuildingTable { buildings = entries });

    public static BuildingScriptObject? Parse(ContentObject o)
    {
        var building = new BuildingScriptObject
        {
            // Assigned from the position at load; a stored value is allowed and ignored.
            buildingId = o.Int("buildingId", 0),
            unlockByRank = o.Int("unlockByRank", 1, min: 1, required: true),
            needStarQuantity = o.Int("needStarQuantity", 0, min: 0, required: true),
            buildingName = o.String("buildingName", required: true) ?? "",
        };
        o.String("memo");
        o.RejectUnknownKeys("a building");
        return building;
    }
}
