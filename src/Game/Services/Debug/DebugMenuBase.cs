/*
 * Builds a debug panel in code and drives it. Template assembles the widgets and puts the
 * component on the root, while the part that is shown and hidden is a child of it, so switching
 * the panel off leaves the component itself active. ManualStart must run before the menu is used:
 * it stores the service and the game rule, connects the buttons and hides the panel. Show then
 * fills the texts, and Update keeps the size and connection texts current while the panel is
 * visible. Button handlers pass their work on to the service, the running game rule or the
 * simulated connection.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;
using Olvane.Sdk;
using Sorvelle;

namespace Olvane;

/// <summary>
/// The debug menu: versions, render size and test groups, the frame-rate overlay switch, the mediation
/// debugger, the simulated connection's switch, a next-level command and a close button. It only reads
/// until one of its buttons is pressed, and while it shows it is a modal panel: keys reach only it.
/// </summary>
public class DebugMenuBase : Component
{
    public const string TemplatePath = "Olvane/Prefabs/DebugMenu";
    /// <summary>
    /// Groups are shown by index, here 0 to 5. The text area for them has a fixed height of 330 in
    /// Template, so a larger count needs a check of the layout too.
    /// </summary>
    const int ShownTestGroups = 6;

    public required GameObject visibleRoot { get; init; }
    public required Text versionsText { get; init; }
    public required Text resolutionText { get; init; }
    public required Text testGroupText { get; init; }
    public required Toggle fpsToggle { get; init; }
    public required Button mediationDebuggerButton { get; init; }
    public required Button closeButton { get; init; }
    public required Button nextLevelButton { get; init; }
    public required Button connectionButton { get; init; }
    public required Text connectionLabel { get; init; }
    /// <summary>
    /// Fallback for NextLevel, used only when the service is absent or has no rule of its own.
    /// </summary>
    IGameRule? rule;
    SystemService? systemService;

    public bool Visible => visibleRoot.ActiveSelf;

    /// <summary>
    /// Call it once per instance: it adds listeners without removing earlier ones, and a doubled
    /// connection listener would toggle twice on one click.
    /// </summary>
    public void ManualStart(SystemService service, IGameRule? gameRule)
    {
        systemService = service;
        rule = gameRule;
        // Sets the switch to off without raising its change event, so starting the menu sends no
        // overlay command to the service.
        fpsToggle.SetIsOnWithoutNotify(false);
        fpsToggle.OnValueChanged.AddListener(OnToggleFpsView);
        mediationDebuggerButton.OnClick.AddListener(OnClickMediationDebugger);
        closeButton.OnClick.AddListener(OnClickClose);
        nextLevelButton.OnClick.AddListener(NextLevel);
        connectionButton.OnClick.AddListener(OnClickConnection);
        if (visibleRoot.GetComponent<ModalPanel>() is { } modal) modal.OnBack = OnClickClose;
        var groups = new StringBuilder();
        // Writes one line per index, and a group without a value keeps its line, for example "3:
        // ". The text is built only here, so a value that changes later does not appear when the
        // menu reopens.
        for (var i = 0; i < ShownTestGroups; i++)
            groups.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}\n", i, service.GetTestGroupRawValue(i) ?? ""));
        testGroupText.Content = groups.ToString();
        // Template leaves the panel active, so it has to be hidden once the setup is done.
        Hide();
    }

    /// <summary>The running game changes with each scene; the service hands the current one in.</summary>
    public void SetRule(IGameRule? gameRule) => rule = gameRule;

    /// <summary>
    /// Refreshes the size and connection texts at once instead of waiting for Update, whose size
    /// refresh could come up to 64 frames later. A missing build version resource leaves the text
    /// after "build: " empty.
    /// </summary>
    public void Show()
    {
        visibleRoot.SetActive(true);
        var host = EngineHost.Current;
        var build = host.Resources.Load<string>("Olvane/buildVersion")?.Trim() ?? "";
        versionsText.Content = "app: " + host.Device.ApplicationVersion + "\n"
            + "build: " + build + "\n"
            + "engine: " + host.Device.EngineVersion + "\n";
        UpdateResolutionText();
        UpdateConnectionLabel();
    }

    public void Hide() => visibleRoot.SetActive(false);

    public void UpdateResolutionText()
    {
        // Before ManualStart there is no service to ask, so the text stays as it is.
        if (systemService is null) return;
        resolutionText.Content = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}",
            systemService.ScreenWidth, systemService.ScreenHeight, systemService.ScreenDpi);
    }

    protected override void Update()
    {
        if (!Visible) return;
        // The size is read again every 64 frames, roughly once a second at 60 frames per second.
        // The connection label is checked on each visible frame because its countdown runs.
        if (Time.FrameCount % 64 == 0) UpdateResolutionText();
        UpdateConnectionLabel();
    }

    /// <summary>
    /// Completes the level that runs now, read at the click: the rule the menu was shown with may belong to
    /// a scene that is gone, and a level that is not being played (ending, failed, not started) must not
    /// count again.
    /// </summary>
    public void NextLevel()
    {
        var current = systemService?.gameRule ?? rule;
        // The negated pattern also matches null, so having no rule at all ends in the same warning
        // as a level in another state.
        if (current is not { state: IGameRule.State.Game })
        {
            EngineHost.Current.Log.Warning("Debug menu: no level is being played; Next level does nothing.");
            return;
        }
        current.CompleteLevel();
    }

    /// <summary>
    /// Leaves the label alone; the next Update picks up the new state while the menu is visible.
    /// </summary>
    public void OnClickConnection() => SimulatedConnection.For(EngineHost.Current).Toggle();

    void UpdateConnectionLabel()
    {
        var connection = SimulatedConnection.For(EngineHost.Current);
        // Three cases: online, offline with a known return time, and offline without one. Seconds
        // are rounded up, so 4.2 left reads "5 s" and 0 appears only when no time remains.
        var text = connection.Online ? "Connection: on"
            : connection.ReturnsIn is { } left ? string.Format(CultureInfo.InvariantCulture, "Connection: off ({0:F0} s)", MathF.Ceiling(left))
            : "Connection: off";
        // With whole seconds the string stays equal for many frames, so the label is assigned
        // about once a second during a countdown rather than on each frame.
        if (connectionLabel.Content != text) connectionLabel.Content = text;
    }

    public void OnClickMediationDebugger()
    {
        systemService?.ShowMediationDebugger();
        EngineHost.Current.Log.Info("Show MediationDebugger");
    }

    public void OnClickClose() => Hide();

    public void OnToggleFpsView(bool on) => systemService?.SetEnableFpsView(on);

    public static readonly Prefab<DebugMenuBase> Template = new("DebugMenu", parent =>
    {
        var root = UiBuild.Rect("DebugMenu", parent!);
        root.Stretch();
        var visible = UiBuild.Rect("Visible", root);
        visible.Stretch();
        DialogKit.Dimmer("BlackScreen", visible, 0.5f);
        var card = DialogKit.CardPanel("Card", visible, new Vector2(940, 1500));
        DialogKit.Title(card, "Debug");
        var versionsText = Line(card, "Versions", 462f, 170f);
        var resolutionText = Line(card, "Resolution", 352f, 60f);
        var testGroupText = Line(card, "TestGroups", 140f, 330f);
        // The switch and the three secondary buttons step down by 120 at a height of 104, which
        // leaves 16 between neighbours. A new row has to move the ones below it.
        var size = new Vector2(560, 104);
        var fpsToggle = Switch(card, "Frame rate", size, new Vector2(0, -100));
        var mediationDebuggerButton = DialogKit.PillButton("MediationDebuggerButton", card, "Ad debugger", DialogKit.Secondary, size, new Vector2(0, -220));
        var connectionButton = DialogKit.PillButton("ConnectionButton", card, "Connection: on", DialogKit.Secondary, size, new Vector2(0, -340));
        // Relies on the pill button having a child named "Label" that carries a Text; renaming
        // that child makes building the menu fail here.
        var connectionLabel = connectionButton.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        var nextLevelButton = DialogKit.PillButton("NextLevelButton", card, "Next level", DialogKit.Secondary, size, new Vector2(0, -460));
        var closeButton = DialogKit.PillButton("CloseButton", card, "Close", DialogKit.Primary, new Vector2(560, 120), new Vector2(0, -600));
        // Modal like the game's other panels: Escape closes it, and R, C and the rest no longer reach the game below.
        var modal = visible.GameObject.AddComponent<ModalPanel>();
        modal.FocusRing = DialogKit.FocusRing(card);
        modal.AddButton(mediationDebuggerButton);
        modal.AddButton(connectionButton);
        modal.AddButton(nextLevelButton);
        modal.AddButton(closeButton);
        // Focus starts on Close, the one button here that only hides the menu.
        modal.Focus(closeButton);
        // The required members can only be set in an initializer, so the component is created
        // last, when its widgets exist, and handed over as a finished instance.
        return root.GameObject.AddComponent(new DebugMenuBase
        {
            visibleRoot = visible.GameObject,
            versionsText = versionsText,
            resolutionText = resolutionText,
            testGroupText = testGroupText,
            fpsToggle = fpsToggle,
            mediationDebuggerButton = mediationDebuggerButton,
            connectionButton = connectionButton,
            connectionLabel = connectionLabel,
            nextLevelButton = nextLevelButton,
            closeButton = closeButton,
        });
    });

    /// <summary>
    /// Creates an empty text under the given name; ManualStart or Show fills it later.
    /// </summary>
    static Text Line(RectTransform card, string name, float y, float height)
    {
        var text = DialogKit.Body(card, "", y, height);
        text.GameObject.Name = name;
        text.FontSize = 42f;
        return text;
    }

    /// <summary>A labelled pill that lights up while on.</summary>
    static Toggle Switch(RectTransform card, string label, Vector2 size, Vector2 position)
    {
        var rect = UiBuild.Rect("FpsToggle", card);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var plate = rect.GameObject.AddComponent<Image>();
        plate.Color = DialogKit.Secondary;
        // Half the height as radius gives fully round ends: 52 for a height of 104.
        plate.CornerRadius = size.Y / 2;
        var lit = UiBuild.Rect("On", rect);
        lit.Stretch();
        var on = lit.GameObject.AddComponent<Image>();
        on.Color = DialogKit.Primary;
        on.CornerRadius = size.Y / 2;
        // The lit image covers the whole plate, so it must let presses through to the object that
        // carries the toggle.
        on.RaycastTarget = false;
        var text = UiBuild.Text("Label", rect, label, 52f, Color.White);
        text.RectTransform.Stretch();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        return toggle;
    }
}
