using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Builds the first scene: one object carrying the <see cref="LaunchScene"/> that picks the next screen.</summary>
public static class LaunchSceneBuilder
{
    public const string Name = LaunchScene.SceneName;

    public static void Register(EngineHost host) =>
        host.Scenes.Register(Name, () => new GameObject("LaunchScene").AddComponent<LaunchScene>());
}
