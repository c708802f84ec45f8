/*
 * Builds the editor's overlay in one pass and later recolours or refills it. Build creates the
 * board's press area, the marks and the controls, fills the public fields and returns the object;
 * LevelEditor then adds the click handlers and places the marks. The Show methods take the state
 * to draw as an argument, so the tool, the grid setting and the verdict are kept elsewhere. The
 * order of the button lists matters, because buttons are matched to their fields by index and
 * stepped through by Tab.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The editor's controls over the board: the actions along the top, the tools down the left edge, the
/// verdict and a status line under the header, and the marks drawn on the board (selection, cursor, spawn
/// box, a wall being drawn). Sizes follow the 1080 × 1920 reference canvas.
/// </summary>
public sealed class EditorUi
{
    static readonly Color BarColor = DialogKit.Card.WithAlpha(0.94f);
    static readonly Color ToolColor = Color.ParseHex("#8E86A8");
    public static readonly Color ActiveToolColor = Color.ParseHex("#27A574");

    /// <summary>
    /// The fields from here on are filled by Build and not by a constructor, so only an instance
    /// that came from Build can be used.
    /// </summary>
    public RectTransform canvas = null!;
    public RectTransform board = null!;
    public RectTransform marks = null!;
    /// <summary>
    /// Holds just the column's buttons that pick a tool; its commands, such as undo, have fields of
    /// their own.
    /// </summary>
    public readonly Dictionary<EditorTool, Button> tools = new();
    /// <summary>
    /// The order Tab follows: the actions from left to right, then the column from top to bottom.
    /// LevelEditor keeps the focus as an index into this list.
    /// </summary>
    public readonly List<Button> buttons = new();
    public Button play = null!, save = null!, open = null!, share = null!, import = null!, help = null!;
    public Button duplicate = null!, delete = null!, undo = null!, redo = null!, grid = null!, settings = null!;
    public Image verdictPlate = null!;
    public Text verdict = null!;
    public Text status = null!;
    public RectTransform selection = null!, cursor = null!, spawnBox = null!, wallPreview = null!;
    public RectTransform focusRing = null!;

    public static EditorUi Build()
    {
        var ui = new EditorUi();
        var root = UiBuild.Canvas("EditorCanvas", UiLayer.EditorControls);
        ui.canvas = root.RectTransform;

        // Presses on the board land here; the controls lie above it.
        ui.board = UiBuild.Rect("Board", ui.canvas);
        ui.board.Stretch();
        ui.board.GameObject.AddComponent<RaycastArea>();
        ui.marks = UiBuild.Rect("Marks", ui.canvas);
        ui.marks.Stretch();
        ui.spawnBox = Mark("SpawnBox", ui.marks, new Color(0.3f, 0.55f, 0.95f, 0.16f), 12);
        ui.wallPreview = Mark("WallPreview", ui.marks, UiPalette.Ink.WithAlpha(0.5f), 0);
        ui.selection = Ring("Selection", ui.marks, ActiveToolColor);
        ui.cursor = Ring("Cursor", ui.marks, UiPalette.Ink.WithAlpha(0.8f));

        var top = UiBuild.Rect("Actions", ui.canvas);
        // Both anchors lie on the bottom edge and span its width, so a width delta of 0 makes the
        // bar as wide as the canvas.
        top.AnchorMin = new Vector2(0, 0);
        top.AnchorMax = new Vector2(1, 0);
        top.Pivot = new Vector2(0.5f, 0);
        top.SizeDelta = new Vector2(0, Olvane.Sdk.HouseBannerView.HeightReference);
        top.GameObject.AddComponent<Image>().Color = BarColor;
        // The fields play to help are taken from this list by position, so a new or moved entry
        // must be matched in the assignment after the loop.
        var actions = new (string Label, Color Color)[]
        {
            (EditorTexts.Play, DialogKit.Primary), (EditorTexts.Get("save"), ToolColor), (EditorTexts.Get("open"), ToolColor),
            (EditorTexts.Get("share"), ToolColor), (EditorTexts.Get("paste"), ToolColor), (EditorTexts.Get("keys"), ToolColor),
        };
        var actionButtons = new List<Button>();
        for (var i = 0; i < actions.Length; i++)
        {
            // Six centres 180 apart, from −450 to 450, fill the 1080 reference width; buttons 166
            // wide leave gaps of 14.
            var x = -540 + 90 + i * 180f;
            var button = DialogKit.PillButton("Action" + i, top, actions[i].Label, actions[i].Color, new Vector2(166, 84), new Vector2(x, 50));
            button.GameObject.RectTransform.AnchorMin = button.GameObject.RectTransform.AnchorMax = new Vector2(0.5f, 0);
            Shrink(button, 40);
            actionButtons.Add(button);
        }
        (ui.play, ui.save, ui.open, ui.share, ui.import, ui.help) = (actionButtons[0], actionButtons[1], actionButtons[2], actionButtons[3], actionButtons[4], actionButtons[5]);
        ui.buttons.AddRange(actionButtons);

        var column = UiBuild.Rect("Tools", ui.canvas);
        column.AnchorMin = column.AnchorMax = column.Pivot = new Vector2(0, 1);
        column.SizeDelta = new Vector2(150, 1200);
        column.AnchoredPosition = new Vector2(6, -530);
        // An entry without a tool is a command. The commands go into their fields by their order
        // among themselves, so moving one here means changing the assignment below as well.
        var toolList = new (string Label, EditorTool? Tool)[]
        {
            ("tool.select", EditorTool.Select), ("tool.bubble", EditorTool.Bubble), ("tool.wall", EditorTool.Wall), ("tool.pin", EditorTool.Pin),
            ("tool.rope", EditorTool.Rope), ("tool.erase", EditorTool.Erase), ("copy", null), ("delete", null), ("undo", null), ("redo", null),
            ("grid", null), ("level", null),
        };
        var extra = new List<Button>();
        for (var i = 0; i < toolList.Count(); i++)
        {
            // Centres go down from the column's top, 92 apart: the first at −42 and the twelfth at
            // −42 − 11 × 92 = −1054, inside the column's height of 1200.
            var button = DialogKit.PillButton(toolList[i].Label, column, EditorTexts.Get(toolList[i].Label), ToolColor, new Vector2(140, 80), new Vector2(0, -42 - i * 92f));
            button.GameObject.RectTransform.AnchorMin = button.GameObject.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            Shrink(button, 34);
            if (toolList[i].Tool is { } tool) ui.tools[tool] = button;
            else extra.Add(button);
            ui.buttons.Add(button);
        }
        (ui.duplicate, ui.delete, ui.undo, ui.redo, ui.grid, ui.settings) = (extra[0], extra[1], extra[2], extra[3], extra[4], extra[5]);

        var verdictRect = UiBuild.Rect("Verdict", ui.canvas);
        verdictRect.AnchorMin = verdictRect.AnchorMax = new Vector2(0.5f, 1);
        verdictRect.SizeDelta = new Vector2(VerdictWidth, 84);
        verdictRect.AnchoredPosition = new Vector2(0, -390);
        ui.verdictPlate = verdictRect.GameObject.AddComponent<Image>();
        ui.verdictPlate.CornerRadius = 42;
        // A plate that took presses would keep them from the board beneath it.
        ui.verdictPlate.RaycastTarget = false;
        ui.verdict = UiBuild.Text("Text", verdictRect, "", 40, Color.White);
        ui.verdict.RectTransform.Stretch(24, 0, 24, 0);

        ui.status = UiBuild.Text("Status", ui.canvas, "", 34, UiPalette.Ink);
        ui.status.RectTransform.AnchorMin = ui.status.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        ui.status.RectTransform.SizeDelta = new Vector2(900, 100);
        ui.status.RectTransform.AnchoredPosition = new Vector2(80, -480);

        ui.focusRing = Ui.Panel("FocusRing", ui.canvas, DialogKit.Ink.WithAlpha(0.75f), 60).RectTransform;
        // The ring surrounds a button, so it must not take the presses meant for that button.
        ui.focusRing.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        ui.focusRing.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// A filled mark starts hidden, until LevelEditor gives it a place, and takes no presses, so
    /// the board under it still gets them.
    /// </summary>
    static RectTransform Mark(string name, RectTransform parent, Color color, float cornerRadius)
    {
        var image = Ui.Panel(name, parent, color, cornerRadius);
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image.RectTransform;
    }

    /// <summary>A ring around what it marks, as the board's keyboard selection is drawn.</summary>
    static RectTransform Ring(string name, RectTransform parent, Color color)
    {
        // The size of one unit is only a start; LevelEditor.Place sets the real one from what the
        // ring surrounds.
        var image = UiBuild.Icon(name, parent, IconArt.SelectionRing, Vector2.One);
        image.Color = color;
        image.GameObject.SetActive(false);
        return image.RectTransform;
    }

    /// <summary>
    /// Relies on the button having a child named "Label" with a Text on it; without one the font
    /// size stays as it was.
    /// </summary>
    static void Shrink(Button button, float size)
    {
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label) label.FontSize = size;
    }

    public static void Colour(Button button, Color color)
    {
        if (button.GameObject.GetComponent<Image>() is { } plate) plate.Color = color;
    }

    /// <summary>
    /// Sets every tool button and not just the current one, so the button of the tool left behind
    /// loses its highlight without anyone remembering which it was.
    /// </summary>
    public void ShowTool(EditorTool current)
    {
        foreach (var (tool, button) in tools) Colour(button, tool == current ? ActiveToolColor : ToolColor);
    }

    public void ShowGrid(bool on) => Colour(grid, on ? ActiveToolColor : ToolColor);

    const float VerdictWidth = 1040, VerdictFont = 40;

    public void ShowVerdict(EditorVerdict v)
    {
        // Measuring is done only when the text changes, while the plate's colour is set on each
        // call.
        if (verdict.Content != v.text)
        {
            verdict.Content = v.text;
            // A long reason of the loader's shrinks to fit on the one line.
            verdict.FontSize = VerdictFont;
            // Measured at the full font size, which is why the size is put back first: a size left
            // over from a longer text would give too small a width. The text may take 1040 − 60 =
            // 980, so one measuring 1225 is drawn at 40 × 980 / 1225 = 32.
            var width = verdict.PreferredWidth;
            if (width > VerdictWidth - 60) verdict.FontSize = VerdictFont * (VerdictWidth - 60) / width;
        }
        verdictPlate.Color = v.kind switch
        {
            EditorVerdictKind.Winnable => Color.ParseHex("#27A574"),
            EditorVerdictKind.NotWinnable => Color.ParseHex("#D9822B"),
            EditorVerdictKind.Invalid => Color.ParseHex("#C0485A"),
            _ => Color.ParseHex("#8E86A8"),
        };
    }
}
