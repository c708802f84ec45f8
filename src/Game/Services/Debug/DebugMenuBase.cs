/*
 * Builds the panel in code and drives it through the service it is given. Template creates the
 * hierarchy and fills the public widget fields; ManualStart must follow, since it stores the
 * service and the rule, connects the widgets to their handlers and hides the panel. Show and Hide
 * then switch only the visibleRoot child and leave the component's own object alone, so Update can
 * go on refreshing the render size. The handlers pass their work to the service or to the current
 * rule.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;
using Sorvelle;

namespace Olvane;

/// <summary>
/// The debug menu: versions, render size and test groups, the frame-rate overlay switch, the mediation
/// debugger, a next-level command and a close button. It only reads until one of its buttons is pressed.
/// </summary>
public class DebugMenuBase : Component
{
    public const string TemplatePath = "Olvane/Prefabs/DebugMenu";
    /// <summary>
    /// Indices 0 to 5 are read from the service, one line of text each.
    /// </summary>
    const int ShownTestGroups = 6;

    /// <summary>
    /// The widget fields stay null until Template assigns them, so Visible, Show and Hide fail on a
    /// component added without it.
    /// </summary>
    public GameObject visibleRoot = null!;
    public Text versionsText = null!;
    public Text resolutionText = null!;
    public Text testGroupText = null!;
    public Toggle fpsToggle = null!;
    public Button mediationDebuggerButton = null!;
    public Button closeButton = null!;
    public Button nextLevelButton = null!;
    /// <summary>
    /// Null while no level runs; NextLevel then logs a warning instead of completing a level.
    /// </summary>
    IGameRule? rule;
    SystemService? systemService;

    public bool Visible => visibleRoot.ActiveSelf;

    /// <summary>
    /// Call once per instance: the listeners are added here and nothing in the class removes them.
    /// The test groups are also read only here, so the list keeps the values of this moment.
    /// </summary>
    public void ManualStart(SystemService service, IGameRule? gameRule)
    {
        systemService = service;
        rule = gameRule;
        // Sets the switch to off without raising OnValueChanged, so starting the menu sends
        // nothing to the service.
        fpsToggle.SetIsOnWithoutNotify(false);
        fpsToggle.OnValueChanged.AddListener(OnToggleFpsView);
        mediationDebuggerButton.OnClick.AddListener(OnClickMediationDebugger);
        closeButton.OnClick.AddListener(OnClickClose);
        nextLevelButton.OnClick.AddListener(NextLevel);
        var groups = new StringBuilder();
        for (var i = 0; i < ShownTestGroups; i++)
            groups.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}\n", i, service.GetTestGroupRawValue(i) ?? ""));
        testGroupText.Content = groups.ToString();
        Hide();
    }

    /// <summary>The running game changes with each scene; the service hands the current one in.</summary>
    public void SetRule(IGameRule? gameRule) => rule = gameRule;

    public void Show()
    {
        visibleRoot.SetActive(true);
        var host = EngineHost.Current;
        var build = host.Resources.Load<string>("Olvane/buildVersion")?.Trim() ?? "";
        versionsText.Content = "app: " + host.Device.ApplicationVersion + "\n"
            + "build: " + build + "\n"
            + "engine: " + host.Device.EngineVersion + "\n";
        // Update refreshes this text only on every 64th frame; without this call a newly opened
        // menu could show an old or empty size until then.
        UpdateResolutionText();
    }

    public void Hide() => visibleRoot.SetActive(false);

    public void UpdateResolutionText()
    {
        if (systemService is null) return;
        resolutionText.Content = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}",
            systemService.ScreenWidth, systemService.ScreenHeight, systemService.ScreenDpi);
    }

    protected override void Update()
    {
        // At 60 frames per second this is about once every 1.07 s, and a hidden panel formats
        // nothing.
        if (Time.FrameCount % 64 == 0 && Visible) UpdateResolutionText();
    }

    public void NextLevel()
    {
        if (rule is null) EngineHost.Current.Log.Warning("Debug menu: no level is running.");
        else rule.CompleteLevel();
    }

    public void OnClickMediationDebugger()
    {
        systemService?.ShowMediationDebugger();
        EngineHost.Current.Log.Info("Show MediationDebugger");
    }

    public void OnClickClose() => Hide();

    public void OnToggleFpsView(bool on) => systemService?.SetEnableFpsView(on);

    /// <summary>
    /// From the switch at -160 to the next-level button at -420 the centres lie 130 apart; with
    /// heights of 120 that leaves gaps of 10, so a taller pill needs new positions.
    /// </summary>
    public static readonly Prefab<DebugMenuBase> Template = new("DebugMenu", parent =>
    {
        var root = UiBuild.Rect("DebugMenu", parent!);
        root.Stretch();
        var menu = root.GameObject.AddComponent<DebugMenuBase>();
        var visible = UiBuild.Rect("Visible", root);
        visible.Stretch();
        menu.visibleRoot = visible.GameObject;
        DialogKit.Dimmer("BlackScreen", visible, 0.5f);
        var card = DialogKit.CardPanel("Card", visible, new Vector2(940, 1400));
        DialogKit.Title(card, "Debug");
        menu.versionsText = Line(card, "Versions", 430f, 170f);
        menu.resolutionText = Line(card, "Resolution", 320f, 60f);
        menu.testGroupText = Line(card, "TestGroups", 80f, 330f);
        menu.fpsToggle = Switch(card, "Frame rate", new Vector2(0, -160));
        menu.mediationDebuggerButton = DialogKit.PillButton("MediationDebuggerButton", card, "Ad debugger", DialogKit.Secondary, new Vector2(560, 120), new Vector2(0, -290));
        menu.nextLevelButton = DialogKit.PillButton("NextLevelButton", card, "Next level", DialogKit.Secondary, new Vector2(560, 120), new Vector2(0, -420));
        menu.closeButton = DialogKit.PillButton("CloseButton", card, "Close", DialogKit.Primary, new Vector2(560, 130), new Vector2(0, -570));
        return menu;
    });

    static Text Line(RectTransform card, string name, float y, float height)
    {
        var text = DialogKit.Body(card, "", y, height);
        text.GameObject.Name = name;
        text.FontSize = 42f;
        return text;
    }

    /// <summary>A labelled pill that lights up while on.</summary>
    static Toggle Switch(RectTransform card, string label, Vector2 position)
    {
        var rect = UiBuild.Rect("FpsToggle", card);
        rect.SizeDelta = new Vector2(560, 120);
        rect.AnchoredPosition = position;
        var plate = rect.GameObject.AddComponent<Image>();
        plate.Color = DialogKit.Secondary;
        plate.CornerRadius = 60f;
        var lit = UiBuild.Rect("On", rect);
        lit.Stretch();
        var on = lit.GameObject.AddComponent<Image>();
        on.Color = DialogKit.Primary;
        on.CornerRadius = 60f;
        // The lit layer covers the whole plate, so it is kept out of raycasts and presses reach
        // the plate that carries the Toggle.
        on.RaycastTarget = false;
        var text = UiBuild.Text("Label", rect, label, 52f, Color.White);
        text.RectTransform.Stretch();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        return toggle;
    }
}
