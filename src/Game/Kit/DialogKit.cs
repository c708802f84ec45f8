using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The one panel style of the game's dialogs: a dimmed screen, a rounded cream card with a soft shadow,
/// a title, a body text and rounded pill buttons with labels. Sizes follow the 1080 × 1920 reference canvas.
/// </summary>
public static class DialogKit
{
    public static readonly Color Card = Color.ParseHex("#FFF8EE");
    public static readonly Color Ink = Color.ParseHex("#40384D");
    public static readonly Color Primary = Color.ParseHex("#27A574");
    public static readonly Color Secondary = Color.ParseHex("#8E86A8");

    /// <summary>A full-screen black veil that catches taps meant for what lies under the dialog.</summary>
    public static Image Dimmer(string name, Transform parent, float alpha = 0.5f)
    {
        var veil = Ui.Panel(name, parent, new Color(0, 0, 0, alpha));
        veil.RectTransform.Stretch();
        return veil;
    }

    /// <summary>A card centred on its parent, with its shadow drawn a little below it.</summary>
    public static RectTransform CardPanel(string name, Transform parent, Vector2 size)
    {
        var root = UiBuild.Rect(name, parent);
        root.SizeDelta = size;
        var shadow = Ui.Panel("Shadow", root, new Color(0.1f, 0.05f, 0.15f, 0.22f), 64f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Stretch(-10, -26, -10, 6);
        var card = Ui.Panel("Card", root, Card, 56f);
        card.RectTransform.Stretch();
        return root;
    }

    public static Text Title(RectTransform card, string content, float top = 70f)
    {
        var text = UiBuild.Text("Title", card, content, 84f, Ink).FitInRect();
        text.RectTransform.AnchorMin = new Vector2(0, 1);
        text.RectTransform.AnchorMax = new Vector2(1, 1);
        text.RectTransform.SizeDelta = new Vector2(-60, 110);
        text.RectTransform.AnchoredPosition = new Vector2(0, -top - 55);
        return text;
    }

    public static Text Body(RectTransform card, string content, float centreY, float height = 220f)
    {
        var text = UiBuild.Text("Body", card, content, 50f, Ink).FitInRect();
        text.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        text.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        text.RectTransform.SizeDelta = new Vector2(-80, height);
        text.RectTransform.AnchoredPosition = new Vector2(0, centreY);
        return text;
    }

    /// <summary>A rounded pill with a centred label; it shrinks while pressed and bounces back.</summary>
    public static Button PillButton(string name, RectTransform parent, string label, Color color, Vector2 size, Vector2 position)
    {
        var rect = UiBuild.Rect(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var plate = rect.GameObject.AddComponent<Image>();
        plate.Color = color;
        plate.CornerRadius = size.Y / 2;
        var text = UiBuild.Text("Label", rect, label, 52f, Color.White).FitInRect();
        // Clear of the pill's rounded ends.
        text.RectTransform.Stretch(size.Y / 4, 0, size.Y / 4, 0);
        text.RaycastTarget = false;
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>The keyboard focus outline a modal panel moves behind its focused button.</summary>
    public static RectTransform FocusRing(RectTransform card)
    {
        var ring = Ui.Panel("FocusRing", card, Ink.WithAlpha(0.75f), 80f);
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        return ring.RectTransform;
    }
}
