namespace BlobMerge.Engine.UI;

/// <summary>The gamepad buttons the game reads, named by their place on a standard pad.</summary>
public enum PadButton
{
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    /// <summary>The lower face button: confirm.</summary>
    A,
    /// <summary>The right face button: back.</summary>
    B,
    Start,
    LeftShoulder,
    RightShoulder,
}

/// <summary>The gamepad axes the game reads: sticks from −1 to 1 with y up, triggers from 0 (released) to 1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

public enum PadAction
{
    Down,
    Up,
    Axis,
}

/// <summary>One raw gamepad event: a button going down or up, or an axis taking a new value.</summary>
public readonly record struct PadInput(PadAction Action, int Code, float Value = 0)
{
    public static PadInput Press(PadButton button) => new(PadAction.Down, (int)button);
    public static PadInput Release(PadButton button) => new(PadAction.Up, (int)button);
    public static PadInput Move(PadAxis axis, float value) => new(PadAction.Axis, (int)axis, value);

    public PadButton Button => (PadButton)Code;
    public PadAxis Axis => (PadAxis)Code;
}
