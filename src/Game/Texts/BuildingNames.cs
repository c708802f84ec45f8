namespace Sorvelle;

/// <summary>
/// A building's name as the player reads it. The building table's name stays the building's own key
/// (logs, events, saves); its shown name is the string "building.&lt;name&gt;", and a building no table
/// names (a table made after the texts) shows the table's name as it stands.
/// </summary>
public static class BuildingNames
{
    public static string Shown(string buildingName) =>
        Strings.Has("building." + buildingName) ? Strings.Get("building." + buildingName) : buildingName;
}
