using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>The system clipboard through the window library; it needs the window open.</summary>
sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => RL.GetClipboardText_();
    public void SetText(string text) => RL.SetClipboardText(text);
}
