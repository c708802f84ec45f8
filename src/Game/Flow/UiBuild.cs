/*
 * Creates UI objects under a given parent, with Rect as the base step on which the text, button
 * and icon helpers add their components. Sizes are in canvas units, and placement is left to the
 * caller through the returned component's RectTransform.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>Small helpers for building UI trees in code.</summary>
public static class UiBuild
{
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
        // Half the width gives a circle only for a square size: 120 by 120 gets a radius of 60.
        plate.CornerRadius = size.X / 2;
        var iconRect = Rect("Icon", rt);
        iconRect.SizeDelta = size * 0.72f;
        var image = iconRect.GameObject.AddComponent<Image>();
        image.Sprite = icon;
        // Only the plate behind takes the pointer, so the icon cannot intercept presses meant for
        // the button.
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        var view = rt.GameObject.AddComponent<ButtonView>();
        view._button = button;
        view._image = image;
        return view;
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
