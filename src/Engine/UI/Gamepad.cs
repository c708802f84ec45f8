namespace BlobMerge.Engine.UI;

/// <summary>
/// The gamepad as the screens read it. Buttons become the keys every screen already answers (the D-pad
/// the arrows, A Enter, B Escape, Start pause, the shoulders Page Up and Down); the left stick past its
/// dead zone is an arrow too. A held direction repeats as a held arrow key does, timed on the unscaled
/// clock so a recording replays it frame for frame. Axes stay readable for screens that steer with them.
/// </summary>
public sealed class Gamepad
{
    public const float StickDeadZone = 0.5f;
    /// <summary>Seconds a direction is held before it repeats, then seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    readonly List<PadButton> _down = new();
    GameKey? _direction;
    float _repeatIn;

    public float Axis(PadAxis axis) => _axes[(int)axis];

    public bool IsDown(PadButton button) => _down.Contains(button);

    /// <summary>Any button held or any axis off its rest.</summary>
    public bool InUse => _down.Count > 0 || _axes.Any(a => a != 0);

    internal void Apply(PadInput input, UiSystem ui)
    {
        switch (input.Action)
        {
            case PadAction.Axis:
                if ((uint)input.Code >= _axes.Length) return;
                _axes[input.Code] = float.IsFinite(input.Value) ? Math.Clamp(input.Value, -1f, 1f) : 0f;
                break;
            case PadAction.Down:
                if (!Enum.IsDefined(input.Button) || _down.Contains(input.Button)) return;
                _down.Add(input.Button);
                if (KeyOf(input.Button) is { } key) ui.PressDerivedKey(key);
                break;
            case PadAction.Up:
                if (!_down.Remove(input.Button)) return;
                if (input.Button == PadButton.A) ui.ReleaseDerivedKey(GameKey.Enter);
                break;
        }
        var direction = HeldDirection();
        if (direction == _direction) return;
        _direction = direction;
        _repeatIn = RepeatDelay;
        // A D-pad press already pressed its arrow; a stick that tips over its dead zone presses it here.
        if (direction is { } d && !(input.Action == PadAction.Down && DirectionOf(input.Button) == d)) ui.PressDerivedKey(d);
    }

    internal void Update(float unscaledDeltaTime, UiSystem ui)
    {
        if (_direction is not { } direction) return;
        _repeatIn -= unscaledDeltaTime;
        // One repeat a frame at most: a long frame must not fire a burst of moves.
        if (_repeatIn > 0) return;
        _repeatIn = Math.Max(_repeatIn + RepeatInterval, RepeatInterval / 2);
        ui.PressDerivedKey(direction);
    }

    /// <summary>Lets go of everything, as an unplugged pad does.</summary>
    internal void Reset(UiSystem ui)
    {
        if (_down.Contains(PadButton.A)) ui.ReleaseDerivedKey(GameKey.Enter);
        _down.Clear();
        Array.Clear(_axes);
        _direction = null;
    }

    /// <summary>The newest D-pad button held, else the stick's direction.</summary>
    GameKey? HeldDirection()
    {
        for (var i = _down.Count - 1; i >= 0; i--)
            if (DirectionOf(_down[i]) is { } d) return d;
        float x = Axis(PadAxis.LeftX), y = Axis(PadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickDeadZone) return null;
        return MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? GameKey.Right : GameKey.Left) : (y > 0 ? GameKey.Up : GameKey.Down);
    }

    static GameKey? DirectionOf(PadButton button) => button switch
    {
        PadButton.DpadUp => GameKey.Up,
        PadButton.DpadDown => GameKey.Down,
        PadButton.DpadLeft => GameKey.Left,
        PadButton.DpadRight => GameKey.Right,
        _ => null,
    };

    static GameKey? KeyOf(PadButton button) => button switch
    {
        PadButton.A => GameKey.Enter,
        PadButton.B => GameKey.Escape,
        PadButton.Start => GameKey.Pause,
        PadButton.LeftShoulder => GameKey.PageUp,
        PadButton.RightShoulder => GameKey.PageDown,
        _ => DirectionOf(button),
    };
}
