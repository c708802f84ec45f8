using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.App.Demo;

/// <summary>A still board of blob bubbles, for looking at the blob rendering at scale. Escape quits.</summary>
public static class BlobBoardSceneBuilder
{
    public const string Name = "BlobBoard";

    public static void Register(EngineHost host, int count, int groups, bool allSpheres) => host.Scenes.Register(Name, () =>
    {
        var board = StillBlobBoard.Build(count, groups);
        if (allSpheres) board.UseAllSpheres();
        BlobMerge.Engine.UI.UiSystem.For(host).BackRequested += () => host.Quit();
    });
}
