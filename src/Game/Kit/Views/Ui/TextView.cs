using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Views.Ui;

/// <summary>Sets a message on its text.</summary>
public sealed class TextView : Component
{
    public Text _text = null!;

    public void SetMessage(string text) => _text.Content = text;
}
