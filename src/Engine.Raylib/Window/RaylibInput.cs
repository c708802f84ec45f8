using System.Numerics;
using BlobMerge.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Turns the mouse, extra touch points, the wheel, the game's keys and the gamepad into the UI's raw input, mapping every
/// position through the window's one layout transform into screen pixels (origin bottom-left, y up).
/// The mouse is pointer 0; a second and later touch point is pointer 100 + its touch id.
/// Left-button presses and releases come from the X server's own event stream once it has delivered
/// one, so that a press and release within one frame both reach the UI; until then, and where there
/// is no such stream, from the window library's per-frame button state.
/// </summary>
sealed class RaylibInput : IInputSource, IDisposable
{
    const int TouchPointerBase = 100;
    const int LeftButton = 1;

    static readonly Dictionary<KeyboardKey, GameKey> GameKeys = new()
    {
        [KeyboardKey.Escape] = GameKey.Escape,
        [KeyboardKey.Enter] = GameKey.Enter,
        [KeyboardKey.KpEnter] = GameKey.Enter,
        [KeyboardKey.Space] = GameKey.Space,
        [KeyboardKey.Up] = GameKey.Up,
        [KeyboardKey.Down] = GameKey.Down,
        [KeyboardKey.Left] = GameKey.Left,
        [KeyboardKey.Right] = GameKey.Right,
        [KeyboardKey.R] = GameKey.R,
        [KeyboardKey.M] = GameKey.M,
        [KeyboardKey.C] = GameKey.C,
        [KeyboardKey.N] = GameKey.N,
        [KeyboardKey.L] = GameKey.L,
        [KeyboardKey.F12] = GameKey.F12,
        [KeyboardKey.PageUp] = GameKey.PageUp,
        [KeyboardKey.PageDown] = GameKey.PageDown,
        [KeyboardKey.Home] = GameKey.Home,
        [KeyboardKey.End] = GameKey.End,
        [KeyboardKey.Tab] = GameKey.Tab,
    };

    /// <summary>Keys whose release matters: holding Enter holds a button, as holding the mouse does.</summary>
    static readonly (KeyboardKey, GameKey)[] HeldKeys =
        [(KeyboardKey.Enter, GameKey.Enter), (KeyboardKey.KpEnter, GameKey.Enter), (KeyboardKey.Space, GameKey.Space)];

    static readonly (KeyboardKey, GameKey)[] RepeatingKeys =
        [(KeyboardKey.Up, GameKey.Up), (KeyboardKey.Down, GameKey.Down), (KeyboardKey.Left, GameKey.Left), (KeyboardKey.Right, GameKey.Right),
         (KeyboardKey.PageUp, GameKey.PageUp), (KeyboardKey.PageDown, GameKey.PageDown)];

    readonly RaylibWindow _window;
    readonly Dictionary<int, Vector2> _touches = new();
    readonly HashSet<int> _seen = new();
    readonly X11ButtonEvents? _buttonEvents = X11ButtonEvents.TryOpen();
    readonly List<bool> _buttonEdges = new();
    bool _buttonEventsSeen;
    Vector2? _lastMouse;

    readonly RaylibGamepad _gamepad;

    public RaylibInput(RaylibWindow window, Logger log)
    {
        _window = window;
        _gamepad = new RaylibGamepad(log);
    }

    public void Dispose() => _buttonEvents?.Dispose();

    public void Poll(UiSystem ui)
    {
        var mouse = _window.ToScreen(RL.GetMousePosition());
        if (_lastMouse != mouse)
        {
            ui.Enqueue(new PointerInput(PointerAction.Move, 0, mouse));
            _lastMouse = mouse;
        }
        PollLeftButton(ui, mouse);
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) ui.Enqueue(new PointerInput(PointerAction.Scroll, 0, mouse, wheel));
        PollKeys(ui);
        _gamepad.Poll(ui);
        PollTouches(ui);
    }

    void PollLeftButton(UiSystem ui, Vector2 mouse)
    {
        _buttonEdges.Clear();
        _buttonEvents?.Drain(LeftButton, _buttonEdges);
        _buttonEventsSeen |= _buttonEdges.Count > 0;
        if (!_buttonEventsSeen)
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left)) ui.Enqueue(new PointerInput(PointerAction.Down, 0, mouse));
            if (RL.IsMouseButtonReleased(MouseButton.Left)) ui.Enqueue(new PointerInput(PointerAction.Up, 0, mouse));
            return;
        }
        // The server reports presses anywhere on the screen: only those over the window are ours. Every
        // release goes through, so a press dragged out of the window still ends.
        foreach (var down in _buttonEdges)
        {
            if (down && !RL.IsCursorOnScreen()) continue;
            ui.Enqueue(new PointerInput(down ? PointerAction.Down : PointerAction.Up, 0, mouse));
        }
    }

    /// <summary>
    /// Presses come from the backend's queue, so a key pressed and released within one frame still counts;
    /// arrows held down repeat.
    /// </summary>
    void PollKeys(UiSystem ui)
    {
        var control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            // A window key: it acts on every screen, under any panel.
            if ((KeyboardKey)key == KeyboardKey.F11) _window.ToggleFullScreen();
            // With Ctrl held a letter is a shortcut only: Ctrl+C must not switch colour-blind mode.
            else if (!control && GameKeys.TryGetValue((KeyboardKey)key, out var gameKey)) ui.PressKey(gameKey);
            else if (ShortcutName((KeyboardKey)key) is { } name) ui.PressShortcut(new Shortcut(name, control, shift));
        }
        foreach (var (key, gameKey) in RepeatingKeys)
            if (RL.IsKeyPressedRepeat(key)) ui.PressKey(gameKey);
        foreach (var (key, gameKey) in HeldKeys)
            if (RL.IsKeyReleased(key)) ui.ReleaseKey(gameKey);
    }

    static string? ShortcutName(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)key).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => ((char)('0' + (key - KeyboardKey.Kp0))).ToString(),
        KeyboardKey.Delete => "Delete",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.F1 => "F1",
        KeyboardKey.F5 => "F5",
        KeyboardKey.Minus or KeyboardKey.KpSubtract => "Minus",
        KeyboardKey.Equal or KeyboardKey.KpAdd => "Plus",
        _ => null,
    };

    void PollTouches(UiSystem ui)
    {
        _seen.Clear();
        var count = RL.GetTouchPointCount();
        // Touch point 0 is the mouse on desktop; further points are real extra fingers.
        for (var i = 1; i < count; i++)
        {
            var id = TouchPointerBase + RL.GetTouchPointId(i);
            var pos = _window.ToScreen(RL.GetTouchPosition(i));
            _seen.Add(id);
            if (!_touches.TryGetValue(id, out var last)) ui.Enqueue(new PointerInput(PointerAction.Down, id, pos));
            else if (last != pos) ui.Enqueue(new PointerInput(PointerAction.Move, id, pos));
            _touches[id] = pos;
        }
        foreach (var (id, pos) in _touches.ToArray())
        {
            if (_seen.Contains(id)) continue;
            ui.Enqueue(new PointerInput(PointerAction.Up, id, pos));
            _touches.Remove(id);
        }
    }
}
