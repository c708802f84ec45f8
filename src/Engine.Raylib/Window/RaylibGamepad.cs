using BlobMerge.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BlobMerge.Engine.Raylib;

/// <summary>
/// Reads the first gamepad the window library knows into the UI's raw gamepad events: button edges, and axes
/// whenever they change by more than a step (sticks with y up, triggers 0 released to 1). A pad plugged in
/// or out during play is taken or let go at the next frame; unplugging releases whatever it held.
/// </summary>
sealed class RaylibGamepad
{
    const int MaxPads = 4;
    /// <summary>Axis readings are rounded to this step, so a resting stick's noise is no stream of events.</summary>
    const float AxisStep = 1f / 64;

    static readonly (GamepadButton Native, PadButton Button)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    static readonly (GamepadAxis Native, PadAxis Axis)[] Axes =
    [
        (GamepadAxis.LeftX, PadAxis.LeftX),
        (GamepadAxis.LeftY, PadAxis.LeftY),
        (GamepadAxis.RightX, PadAxis.RightX),
        (GamepadAxis.RightY, PadAxis.RightY),
        (GamepadAxis.LeftTrigger, PadAxis.LeftTrigger),
        (GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    ];

    readonly Logger _log;
    readonly bool[] _down = new bool[Buttons.Length];
    readonly float[] _axes = new float[Axes.Length];
    int _pad = -1;

    public RaylibGamepad(Logger log) => _log = log;

    public void Poll(UiSystem ui)
    {
        if (_pad >= 0 && !RL.IsGamepadAvailable(_pad))
        {
            _log.Info($"Gamepad {_pad} disconnected");
            _pad = -1;
            Array.Clear(_down);
            Array.Clear(_axes);
            ui.ResetGamepad();
        }
        if (_pad < 0 && !Connect()) return;
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = RL.IsGamepadButtonDown(_pad, Buttons[i].Native);
            if (down == _down[i]) continue;
            _down[i] = down;
            ui.EnqueuePad(down ? PadInput.Press(Buttons[i].Button) : PadInput.Release(Buttons[i].Button));
        }
        for (var i = 0; i < Axes.Length; i++)
        {
            var value = Read(Axes[i]);
            if (value == _axes[i]) continue;
            _axes[i] = value;
            ui.EnqueuePad(PadInput.Move(Axes[i].Axis, value));
        }
    }

    bool Connect()
    {
        for (var i = 0; i < MaxPads; i++)
        {
            if (!RL.IsGamepadAvailable(i)) continue;
            _pad = i;
            _log.Info($"Gamepad {i} connected: {RL.GetGamepadName_(i)}");
            return true;
        }
        return false;
    }

    float Read((GamepadAxis Native, PadAxis Axis) axis)
    {
        var raw = RL.GetGamepadAxisMovement(_pad, axis.Native);
        var value = axis.Axis switch
        {
            // The library reports triggers from −1 (released) to 1 and sticks with y down.
            PadAxis.LeftTrigger or PadAxis.RightTrigger => (raw + 1) / 2,
            PadAxis.LeftY or PadAxis.RightY => -raw,
            _ => raw,
        };
        return MathF.Round(Math.Clamp(value, -1f, 1f) / AxisStep) * AxisStep;
    }
}
