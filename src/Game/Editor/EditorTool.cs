namespace Sorvelle;

/// <summary>What a press on the board does in the editor.</summary>
public enum EditorTool
{
    /// <summary>Pick an item and drag it.</summary>
    Select,
    Bubble,
    Wall,
    Pin,
    /// <summary>Hang a free bubble from a new pin, or let a hanging one go.</summary>
    Rope,
    Erase,
}
