namespace BlobMerge.Engine;

/// <summary>The system clipboard's text; a headless run keeps its own in memory.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}
