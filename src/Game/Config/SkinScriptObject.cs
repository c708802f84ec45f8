namespace Sorvelle;

/// <summary>A skin: its name and the content paths of its images (unused while bubbles use the blob material).</summary>
public sealed class SkinScriptObject
{
    public int skinId;
    public string skinName = "";
    public string[] sprites = [];
}
