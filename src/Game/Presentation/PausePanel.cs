/*
 * Builds the pause overlay in code and keeps its buttons in step with the current settings. Build
 * creates the whole tree once, wires the language menu to the panel and leaves the content
 * switched off; Show and Hide then only toggle that content. While it is on, LateUpdate calls
 * Refresh every frame, which re-reads the settings and rewrites labels, colours and knobs, so a
 * handler that changes a setting needs no call back into the panel. The card and the language menu
 * sit side by side under the content and take turns being active, with the menu's Closed callback
 * bringing the card back.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The pause card over the board: Resume, Restart level, Levels, the sound, music, full-screen, colour-blind and
/// reduced-motion switches, the language choice and Quit, on its own canvas above the headers. It only shows and reports
/// clicks; the pause controller decides what they do. The switches show their state in their label,
/// their colour and a slide knob.
/// </summary>
public sealed class PausePanel : Component
{
    public const string TitleKey = "pause.title";
    static readonly Vector2 ButtonSize = new(680, 112);
    /// <summary>
    /// Pills are 112 high, so a step of 134 leaves a gap of 22 between neighbours.
    /// </summary>
    const float ButtonStep = 134f;

    /// <summary>
    /// Parent of the dimmer, the card and the language menu; its active flag is what IsShown
    /// reports.
    /// </summary>
    public required GameObject _content { get; init; }
    public required ModalPanel _modal { get; init; }
    public required Button _resumeButton { get; init; }
    public required Button _restartButton { get; init; }
    public required Button _levelsButton { get; init; }
    public required Button _soundButton { get; init; }
    public required Button _musicButton { get; init; }
    public required Button _fullScreenButton { get; init; }
    public required Button _colorBlindButton { get; init; }
    public required Button _reducedMotionButton { get; init; }
    public required Button _languageButton { get; init; }
    public required Button _quitButton { get; init; }
    /// <summary>
    /// Goes inactive while the language menu is open, without affecting IsShown.
    /// </summary>
    public required GameObject _card { get; init; }
    public required LanguageMenu _languageMenu { get; init; }

    public bool IsShown => _content.ActiveSelf;
    public ModalPanel modal => _modal;
    public Button resumeButton => _resumeButton;
    public Button restartButton => _restartButton;
    public Button levelsButton => _levelsButton;
    public Button soundButton => _soundButton;
    public Button musicButton => _musicButton;
    public Button fullScreenButton => _fullScreenButton;
    public Button colorBlindButton => _colorBlindButton;
    public Button reducedMotionButton => _reducedMotionButton;
    public Button languageButton => _languageButton;
    public LanguageMenu languageMenu => _languageMenu;
    public Button quitButton => _quitButton;

    /// <summary>Shows the card with the focus on Resume.</summary>
    public void Show(bool canRestart, bool canLeave)
    {
        // Set before Refresh, because Dim picks the plate's opacity from Interactable.
        _restartButton.Interactable = canRestart;
        _levelsButton.Interactable = canLeave;
        _content.SetActive(true);
        // If the menu is open, hiding it runs Closed, which focuses the language button; the focus
        // on Resume must therefore come afterwards.
        _languageMenu.Hide();
        _modal.Focus(_resumeButton);
        Refresh();
    }

    public void Hide()
    {
        // Closing an open menu first reactivates the card through Closed, so the next Show does
        // not start with the card still off.
        _languageMenu.Hide();
        _content.SetActive(false);
    }

    /// <summary>Swaps the pause card for the language choice; the choice hands the focus back to its button.</summary>
    public void ShowLanguageMenu()
    {
        _card.SetActive(false);
        _languageMenu.Show();
    }

    /// <summary>
    /// Runs on a pick, on Back, and also when Show or Hide closes an open menu.
    /// </summary>
    void OnLanguageMenuClosed()
    {
        _card.SetActive(true);
        _modal.Focus(_languageButton);
    }

    /// <summary>Labels and colours from the settings as they are now (the window may leave full screen by itself).</summary>
    public void Refresh()
    {
        var window = EngineHost.Current.Device.Window;
        SetSwitch(_soundButton, "pause.sound", AudioSettings.soundOn);
        SetSwitch(_musicButton, "pause.music", AudioSettings.musicOn);
        // Without a window the switch reads off, and the button is disabled and dimmed below.
        SetSwitch(_fullScreenButton, "pause.full_screen", window?.FullScreen ?? false);
        SetSwitch(_colorBlindButton, "pause.colour_blind", AccessibilitySettings.colorBlind);
        SetSwitch(_reducedMotionButton, "pause.reduced_motion", AccessibilitySettings.reducedMotion);
        _fullScreenButton.Interactable = window is not null;
        // Restart and Levels are not switches, so their base colour is set here; SetSwitch has
        // already done so for full screen. Dim comes last because each of these assignments would
        // overwrite its alpha.
        Plate(_restartButton).Color = DialogKit.Secondary;
        Plate(_levelsButton).Color = DialogKit.Secondary;
        Dim(_restartButton);
        Dim(_levelsButton);
        Dim(_fullScreenButton);
    }

    protected override void LateUpdate()
    {
        if (IsShown) Refresh();
    }

    static void SetSwitch(Button button, string nameKey, bool on)
    {
        var label = Label(button);
        // Replaces the plain name that Build gave the label with name and state together, in the
        // language current at this call.
        label.Content = Strings.Format("pause.switch", Strings.Get(nameKey), Strings.Get(on ? "pause.on" : "pause.off"));
        // In the part of the pill the knob leaves free, so a long label shrinks rather than run under it.
        var knobSide = KnobInset + (ButtonSize.Y - 28) / 2 + 14;
        if (on) label.RectTransform.Stretch(LabelInset, 0, knobSide, 0);
        else label.RectTransform.Stretch(knobSide, 0, LabelInset, 0);
        Plate(button).Color = on ? DialogKit.Primary : DialogKit.Secondary;
        // The knob sits at the end the switch points to, as a slide switch does.
        if (button.Transform.Find("Knob") is RectTransform knob)
        {
            // 680 / 2 - 56 = 284, so the 84-wide knob spans 242 to 326 and stops 14 short of the
            // pill's end at 340.
            var x = ButtonSize.X / 2 - KnobInset;
            knob.AnchoredPosition = new Vector2(on ? x : -x, 0);
        }
    }

    const float KnobInset = 56f;
    const float LabelInset = 40f;

    /// <summary>
    /// Gives the knob size and looks but no position; SetSwitch finds it by the name "Knob" and
    /// places it on each Refresh.
    /// </summary>
    static void AddKnob(Button button)
    {
        var knob = UiBuild.Rect("Knob", button.GameObject.RectTransform);
        knob.SizeDelta = new Vector2(ButtonSize.Y - 28, ButtonSize.Y - 28);
        var image = knob.GameObject.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.9f);
        image.CornerRadius = (ButtonSize.Y - 28) / 2;
        // The knob lies on top of the pill, so it must not catch clicks meant for the button.
        image.RaycastTarget = false;
    }

    static void Dim(Button button)
    {
        var plate = Plate(button);
        // Sets the alpha outright instead of scaling it, so repeated calls every frame do not fade
        // the plate further.
        plate.Color = plate.Color with { A = button.Interactable ? 1f : 0.45f };
    }

    static Text Label(Button button) => button.GameObject.GetComponentInChildren<Text>()!;
    /// <summary>
    /// Looks only on the button's own object, so it cannot return the knob's image, which is on a
    /// child.
    /// </summary>
    static Image Plate(Button button) => button.GameObject.GetComponent<Image>()!;

    /// <summary>The panel's tree on a canvas of its own, hidden until shown.</summary>
    public static PausePanel Build()
    {
        var root = UiBuild.Canvas("PausePanel", UiLayer.Pause);

        var content = UiBuild.Rect("Content", root.RectTransform);
        content.Stretch();
        DialogKit.Dimmer("BlackScreen", content, 0.5f);
        // The height is 1462 + 134 = 1596. Moving the card down by half a step, 67, keeps its top
        // edge where a centred card of 1462 would have it, so the extra row extends the bottom.
        var card = DialogKit.CardPanel("Card", content, new Vector2(820, 1462 + ButtonStep));
        card.AnchoredPosition = new Vector2(0, -ButtonStep / 2);
        DialogKit.Title(card, "", 60f).Localize(TitleKey);
        var ring = DialogKit.FocusRing(card);
        // The first pill is at 408 + 134 = 542 and each Add moves y down by 134, so the tenth is
        // at -664. The order of the Add calls is the order on the card.
        var y = 408f + ButtonStep;
        Button Add(string name, string labelKey, Color color)
        {
            var button = DialogKit.PillButton(name, card, "", color, ButtonSize, new Vector2(0, y));
            Label(button).Localize(labelKey);
            y -= ButtonStep;
            return button;
        }
        var resumeButton = Add("ResumeButton", "pause.resume", DialogKit.Primary);
        var restartButton = Add("RestartButton", "pause.restart", DialogKit.Secondary);
        var levelsButton = Add("LevelsButton", "pause.levels", DialogKit.Secondary);
        var soundButton = Add("SoundButton", "pause.sound", DialogKit.Primary);
        var musicButton = Add("MusicButton", "pause.music", DialogKit.Primary);
        var fullScreenButton = Add("FullScreenButton", "pause.full_screen", DialogKit.Secondary);
        var colorBlindButton = Add("ColorBlindButton", "pause.colour_blind", DialogKit.Secondary);
        var reducedMotionButton = Add("ReducedMotionButton", "pause.reduced_motion", DialogKit.Secondary);
        var languageButton = Add("LanguageButton", "pause.language", DialogKit.Secondary);
        // The text includes the current language's own name, so it is supplied as a function
        // instead of a fixed key.
        Label(languageButton).Localize(() => Strings.Format("pause.language", Strings.Current.NativeName));
        var quitButton = Add("QuitButton", "pause.quit", DialogKit.Secondary);
        foreach (var b in new[] { soundButton, musicButton, fullScreenButton, colorBlindButton, reducedMotionButton }) AddKnob(b);

        var modal = content.GameObject.AddComponent<ModalPanel>();
        modal.FocusRing = ring;
        foreach (var b in new[] { resumeButton, restartButton, levelsButton, soundButton, musicButton, fullScreenButton,
                     colorBlindButton, reducedMotionButton, languageButton, quitButton })
            modal.AddButton(b);
        var languageMenu = LanguageMenu.Build(content);
        // Gives the menu the card's offset, so the two swap in the same place.
        languageMenu.GameObject.RectTransform.AnchoredPosition = card.AnchoredPosition;
        content.GameObject.SetActive(false);
        var panel = root.AddComponent(new PausePanel
        {
            _resumeButton = resumeButton,
            _restartButton = restartButton,
            _levelsButton = levelsButton,
            _soundButton = soundButton,
            _musicButton = musicButton,
            _fullScreenButton = fullScreenButton,
            _colorBlindButton = colorBlindButton,
            _reducedMotionButton = reducedMotionButton,
            _languageButton = languageButton,
            _quitButton = quitButton,
            _card = card.GameObject,
            _languageMenu = languageMenu,
            _modal = modal,
            _content = content.GameObject,
        });
        // Wired last because the callback needs the finished panel, whose required members in turn
        // need the menu.
        languageMenu.Closed = panel.OnLanguageMenuClosed;
        languageButton.OnClick.AddListener(panel.ShowLanguageMenu);
        return panel;
    }
}
