using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The editor scene: the board exactly as the game scene builds it, with the editor and its controls over it.</summary>
public static class EditorSceneBuilder
{
    public static void Register(EngineHost host) => host.Scenes.Register(EditorSession.SceneName, Build);

    static void Build()
    {
        var vc = MainSceneBuilder.BuildBoard();
        var ui = EditorUi.Build();
        new GameObject("LevelEditor").AddComponent(new LevelEditor { _viewController = vc, _ui = ui });
    }
}
