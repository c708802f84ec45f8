using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Materials of the board's shaded shapes: anti-aliased wall bars, and the round rope and pin. Without
/// their shader the shapes still draw, flat.
/// </summary>
public static class ShadedMaterials
{
    public const string WallShaderName = "GameKit/Wall";
    public const string RopeShaderName = "GameKit/Rope";

    public static Material Wall(string name, Color? color = null) => Make(WallShaderName, name, color);

    public static Material Rope(string name, Color color) => Make(RopeShaderName, name, color);

    static Material Make(string shaderName, string name, Color? color)
    {
        if (Shader.Find(shaderName) is not { } shader)
        {
            Log.Error($"Shader '{shaderName}' is missing from the content folder; '{name}' draws flat.");
            return Material.Unlit(name, color);
        }
        var material = new Material(shader) { Name = name };
        if (color is { } c) material.Color = c;
        return material;
    }
}
