namespace BlobMerge.Engine;

/// <summary>What the game may change about its window; the window backend provides it, a headless run has none.</summary>
public interface IWindowControl
{
    bool FullScreen { get; }

    void ToggleFullScreen();

    /// <summary>The window's icon (title bar, task switcher): a square picture, top row first.</summary>
    void SetIcon(int size, Color[] pixels);
}
