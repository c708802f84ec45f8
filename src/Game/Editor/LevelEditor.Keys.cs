/*
 * Turns key events into the editor's actions. OnKey handles Tab, directions, Enter and Space, and
 * _focus decides whom they serve: the board at −1, otherwise the button at that index. OnShortcut
 * handles letters, digits and Ctrl combinations whatever the focus is. The Shortcuts table only
 * feeds the help card, so a new shortcut needs both a row there and a case in the switch.
 */
using System.Numerics;
using BlobMerge.Engine.UI;

namespace Sorvelle;

public sealed partial class LevelEditor
{
    /// <summary>Every shortcut with the key of what it does ("editor.help." + key), in the order the help card lists them.</summary>
    public static readonly (string Keys, string Does)[] Shortcuts =
    [
        ("Q", "select"),
        ("B", "bubble"),
        ("W", "wall"),
        ("P", "pin"),
        ("L", "rope"),
        ("E", "erase"),
        ("1 - 9, + -", "value"),
        ("K", "colour"),
        ("J", "random"),
        ("D", "duplicate"),
        ("Delete", "delete"),
        ("F", "v_floor"),
        ("G", "grid"),
        ("T", "settings"),
        ("Ctrl+Z, Ctrl+Y", "undo"),
        ("Ctrl+S", "save"),
        ("O", "open"),
        ("X, I", "share"),
        ("F5", "play"),
        ("Arrows, Space", "arrows"),
        ("Tab", "tab"),
        ("H, F1", "help"),
    ];

    void OnBack() => _host.Scenes.LoadScene(GameScene.LevelSelectSceneName);

    void OnKey(GameKey key)
    {
        if (key == GameKey.Tab)
        {
            // After the last button the focus goes back to the board: with 18 buttons the steps
            // run −1, 0, … 17, −1.
            _focus = _focus + 1 >= _ui.buttons.Count ? -1 : _focus + 1;
            return;
        }
        // This comes before the board's keys, so arrows pressed while a button has the focus do
        // not also move the selected item.
        if (_focus >= 0)
        {
            OnButtonKey(key);
            return;
        }
        if (SpatialNavigation.DirectionOf(key) is { } direction)
        {
            var step = direction * LevelEdits.GridStep;
            // Each press on a selected item is an edit of its own. With nothing selected the
            // cursor moves instead, held within the board's half width to either side and between
            // 0 and 16 in height.
            if (_session.selection is { } item && LevelEdits.PositionOf(level, item) is { } at) history.Apply(LevelEdits.Move(level, item, at + step));
            else _session.cursor = Vector2.Clamp(_session.cursor + step, new Vector2(-LevelTemplateLoader.BoardHalfWidth, 0), new Vector2(LevelTemplateLoader.BoardHalfWidth, 16));
            return;
        }
        if (key is GameKey.Enter or GameKey.Space)
        {
            // The keyboard's press acts where the cursor is; a selected item is let go first.
            if (_session.tool == EditorTool.Select && _session.selection is not null) _session.selection = null;
            else ActAt(_session.cursor, dragging: false);
        }
    }

    void OnButtonKey(GameKey key)
    {
        if (SpatialNavigation.DirectionOf(key) is { } direction)
        {
            var from = _ui.buttons[_focus];
            var next = SpatialNavigation.Nearest(_ui.buttons, from, b => new Vector2(b.Transform.Position.X, b.Transform.Position.Y), direction);
            // With no button in that direction the focus stays where it is.
            if (next is not null) _focus = _ui.buttons.IndexOf(next);
            return;
        }
        if (key is GameKey.Enter or GameKey.Space) _ui.buttons[_focus].Click();
    }

    void OnShortcut(Shortcut s)
    {
        // Leaves the method for any Ctrl combination, so Ctrl+D does not fall through to the plain
        // D and duplicate.
        if (s.Control)
        {
            switch (s.Key)
            {
                // The case with Shift has to stand before the plain one, which would match it too.
                case "Z" when s.Shift: history.Redo(); break;
                case "Z": history.Undo(); break;
                case "Y": history.Redo(); break;
                case "S": Save(); break;
            }
            return;
        }
        switch (s.Key)
        {
            case "Q": SetTool(EditorTool.Select); break;
            case "B": SetTool(EditorTool.Bubble); break;
            case "W": SetTool(EditorTool.Wall); break;
            case "P": SetTool(EditorTool.Pin); break;
            case "L": SetTool(EditorTool.Rope); break;
            case "E": SetTool(EditorTool.Erase); break;
            case "Delete" or "Backspace": DeleteSelection(); break;
            case "D": Duplicate(); break;
            // Matches a key name of exactly one character, so "F5" is not taken for a digit; '7' −
            // '0' gives 7.
            case [var digit] when digit is >= '1' and <= '9': SetValue(digit - '0'); break;
            case "Plus": StepValue(1); break;
            case "Minus": StepValue(-1); break;
            case "K": CycleColour(); break;
            case "J":
                if (_session.selection is { isBubble: true } item) history.Apply(LevelEdits.ToggleRandom(level, item));
                break;
            case "F": history.Apply(LevelEdits.AddVFloor(level)); break;
            case "G": ToggleGrid(); break;
            case "T": ShowSettings(); break;
            case "O": OpenList(); break;
            case "X": Share(); break;
            case "I": Import(); break;
            case "F5": Play(); break;
            case "H" or "F1": ShowHelp(); break;
        }
    }
}
