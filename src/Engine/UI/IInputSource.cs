namespace BlobMerge.Engine.UI;

/// <summary>Where a frame's raw input comes from: the window backend polls its devices into the queue.</summary>
public interface IInputSource
{
    void Poll(UiSystem ui);
}
