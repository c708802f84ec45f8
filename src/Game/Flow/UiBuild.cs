using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>Small helpers for building UI trees in code.</summary>
public static class UiBuild
{
    /// <summary>The canvas units every screen is laid out in: a portrait phone, scaled to the window.</summary>
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;
    public static readonly Vector2 ReferenceResolution = new(ReferenceWidth, ReferenceHeight);

    /// <summary>
    /// A canvas root on <paramref name="layer"/>, in reference units. One kept across scenes belongs to
    /// the game rather than a screen (advertisements, notices, the service canvas).
    /// </summary>
    public static GameObject Canvas(string name, UiLayer layer, bool keepAcrossScenes = false)
    {
        var root = GameObject.CreateUi(name);
        if (keepAcrossScenes) root.DontDestroyOnLoad();
        root.AddComponent<CanvasScaler>().ReferenceResolution = ReferenceResolution;
        root.AddComponent<Canvas>().SortOrder = (int)layer;
        return root;
    }

    /// <summary>Pins <paramref name="rt"/> by its <paramref name="anchor"/> corner (or edge) at <paramref name="position"/> from that point of its parent.</summary>
    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        if (size is { } s) rt.SizeDelta = s;
        rt.AnchoredPosition = position;
    }

    /// <summary>Pins a text's rect as <see cref="Place(RectTransform, Vector2, Vector2, Vector2?)"/> does and aligns its lines in it.</summary>
    public static void Place(Text text, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment)
    {
        Place(text.RectTransform, anchor, position, size);
        text.Alignment = alignment;
    }

    public static RectTransform Rect(string name, Transform parent) => GameObject.CreateUi(name, parent).RectTransform;

    /// <summary>
    /// Sets no rect size, so the caller stretches or sizes the result.
    /// </summary>
    public static Text Text(string name, RectTransform parent, string content, float size, Color color)
    {
        var rt = Rect(name, parent);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>A round plate that catches the pointer, with an icon image the view can swap.</summary>
    public static ButtonView Button(string name, RectTransform parent, Vector2 size, Color color, Sprite? icon = null)
    {
        var rt = Rect(name, parent);
        rt.SizeDelta = size;
        var plate = rt.GameObject.AddComponent<Image>();
        plate.Color = color;
        plate.CornerRadius = size.X / 2;
        var iconRect = Rect("Icon", rt);
        iconRect.SizeDelta = size * 0.72f;
        var image = iconRect.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        return rt.GameObject.AddComponent(new ButtonView { _button = button, _image = image });
    }

    public static Image Icon(string name, RectTransform parent, Sprite sprite, Vector2 size)
    {
        var rt = Rect(name, parent);
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }
}
