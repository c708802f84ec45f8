namespace BlobMerge.Engine;

/// <summary>What the game may change about its window; the window backend provides it, a headless run has none.</summary>
public interface IWindowControl
{
    bool FullScreen { get; }

    void ToggleFullScreen();
}
