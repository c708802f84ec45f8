namespace Sorvelle;

/// <summary>The bubble skins as stored; ids are the array positions + 1, assigned at load.</summary>
public sealed class SkinTable
{
    public SkinScriptObject?[] skins = [];
}

/// <summary>A skin: its name and the content paths of its images (unused while bubbles use the blob material).</summary>
public sealed class SkinScriptObject
{
    public int skinId;
    public string skinName = "";
    public string[] sprites = [];
}
