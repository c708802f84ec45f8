namespace BlobMerge.Engine.UI;

/// <summary>The keys the game reacts to, whatever device they come from.</summary>
public enum GameKey
{
    Escape,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    R,
    M,
    PageUp,
    PageDown,
    Home,
    End,
    C,
    N,
    F12,
    /// <summary>Moves the keyboard focus between a screen's areas (the board and its header).</summary>
    Tab,
    /// <summary>A gamepad's Start: pauses the board.</summary>
    Pause,
    L,
}
