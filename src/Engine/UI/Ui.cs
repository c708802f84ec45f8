namespace BlobMerge.Engine.UI;

/// <summary>Short builders for common UI objects.</summary>
public static class Ui
{
    /// <summary>A plain (optionally rounded) rectangle that catches the pointer.</summary>
    public static Image Panel(string name, Transform parent, Color color, float cornerRadius = 0)
    {
        var image = GameObject.CreateUi(name, parent).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A centred label that lets the pointer through.</summary>
    public static Text Label(string name, Transform parent, string content, float fontSize, Color color)
    {
        var text = GameObject.CreateUi(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
