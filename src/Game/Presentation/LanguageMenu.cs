using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The pause panel's language choice: one pill per language, each named in itself so a player finds
/// theirs whatever the game shows now, the current one green. A pick switches every text at once, is kept,
/// and goes back to the pause card; Back and Escape go back without a change.
/// </summary>
public sealed class LanguageMenu : Component
{
    static readonly Vector2 ButtonSize = new(680, 112);
    const float ButtonStep = 134f;

    public ModalPanel _modal = null!;
    public readonly List<(Language Language, Button Button)> _choices = new();
    public Button _backButton = null!;

    /// <summary>Runs when the menu closes, picked or not.</summary>
    public Action? Closed { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        foreach (var (language, button) in _choices)
        {
            button.GameObject.GetComponent<Image>()!.Color = language == Strings.Current ? DialogKit.Primary : DialogKit.Secondary;
            if (language == Strings.Current) _modal.Focus(button);
        }
    }

    public void Hide()
    {
        if (!IsShown) return;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    void Pick(Language language)
    {
        LanguageChoice.Choose(language);
        Hide();
    }

    /// <summary>The menu's card over <paramref name="parent"/>, hidden until shown.</summary>
    public static LanguageMenu Build(RectTransform parent)
    {
        var rows = Language.All.Count + 1;
        var card = DialogKit.CardPanel("LanguageMenu", parent, new Vector2(820, 250 + rows * ButtonStep));
        var menu = card.GameObject.AddComponent<LanguageMenu>();
        DialogKit.Title(card, "", 60f).Localize("language.title");
        var ring = DialogKit.FocusRing(card);
        var y = (rows - 1) * ButtonStep / 2 - 60f;
        foreach (var language in Language.All)
        {
            // A language's name is written in itself in every language: it never follows a switch.
            var button = DialogKit.PillButton("Language_" + language.Code, card, language.NativeName, DialogKit.Secondary, ButtonSize, new Vector2(0, y));
            var chosen = language;
            button.OnClick.AddListener(() => menu.Pick(chosen));
            menu._choices.Add((language, button));
            y -= ButtonStep;
        }
        menu._backButton = DialogKit.PillButton("BackButton", card, "", DialogKit.Secondary, ButtonSize, new Vector2(0, y));
        menu._backButton.GameObject.GetComponentInChildren<Text>()!.Localize("language.back");
        menu._backButton.OnClick.AddListener(menu.Hide);

        var modal = card.GameObject.AddComponent<ModalPanel>();
        modal.FocusRing = ring;
        foreach (var (_, button) in menu._choices) modal.AddButton(button);
        modal.AddButton(menu._backButton);
        modal.OnBack = menu.Hide;
        menu._modal = modal;
        card.GameObject.SetActive(false);
        return menu;
    }
}
