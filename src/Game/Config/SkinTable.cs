using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The bubble skins as stored; ids are the array positions + 1, assigned at load.</summary>
public sealed class SkinTable
{
    public SkinScriptObject?[] skins = [];

    /// <summary>The table at a resource path, checked like the building table.</summary>
    public static SkinTable? Load(string path) =>
        EngineHost.Current.Resources.GetRegistered<SkinTable>(path)
        ?? TableReader.Load(path, "skins", "a skin table", Parse, entries => new SkinTable { skins = entries });

    public static SkinScriptObject? Parse(ContentObject o)
    {
        var skin = new SkinScriptObject
        {
            skinId = o.Int("skinId", 0),
            skinName = o.String("skinName", required: true) ?? "",
        };
        var sprites = new List<string>();
        foreach (var (element, path) in o.List("sprites"))
        {
            if (element.ValueKind == System.Text.Json.JsonValueKind.String) sprites.Add(element.GetString()!);
            else o.ErrorAt(path, "must be a text (a content path)");
        }
        skin.sprites = [.. sprites];
        o.String("memo");
        o.RejectUnknownKeys("a skin");
        return skin;
    }
}
