using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// A modal card of the game's dialog style on its own canvas: arrows move the focus over its buttons,
/// Enter presses, Escape closes. The editor's help and settings and the "My levels" list are such cards.
/// </summary>
public sealed class EditorCard : Component
{
    public RectTransform card = null!;
    public ModalPanel modal = null!;

    public static EditorCard Create(string name, Vector2 size, string title)
    {
        var root = UiBuild.Canvas(name, UiLayer.EditorCard);
        DialogKit.Dimmer("Dimmer", root.RectTransform, 0.45f);
        var component = root.AddComponent<EditorCard>();
        component.card = DialogKit.CardPanel("Card", root.RectTransform, size);
        DialogKit.Title(component.card, title, 40);
        component.modal = root.AddComponent<ModalPanel>();
        component.modal.FocusRing = DialogKit.FocusRing(component.card);
        component.modal.OnBack = component.Close;
        return component;
    }

    public Button AddButton(string label, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var button = DialogKit.PillButton(label + "Button", card, label, color, size, position);
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } text) text.FontSize = MathF.Min(46, size.Y * 0.5f);
        button.OnClick.AddListener(() => onClick());
        modal.AddButton(button);
        return button;
    }

    public Text AddText(string content, Vector2 size, Vector2 position, float fontSize, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = UiBuild.Text("Text", card, content, fontSize, DialogKit.Ink);
        text.RectTransform.SizeDelta = size;
        text.RectTransform.AnchoredPosition = position;
        text.Alignment = alignment;
        return text;
    }

    public void Close()
    {
        if (!IsDestroyed) Destroy(GameObject);
    }
}
