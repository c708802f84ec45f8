using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A wall a level template brings: it draws with the scene's wall material, like the scene's own walls.</summary>
public sealed class BoardWall : Component
{
    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null || renderer.SharedMaterial is not null) return;
        renderer.SharedMaterial = EngineHost.Current.Scenes.FindObjectOfType<ViewController>()?.gameViews.wallMaterial;
    }
}
