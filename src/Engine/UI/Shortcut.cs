namespace BlobMerge.Engine.UI;

/// <summary>
/// A key of a screen's own shortcuts, beyond the game's keys: a letter ("A" … "Z"), a digit ("0" … "9"),
/// or "Delete", "Backspace", "F1", "F5", "Minus", "Plus"; with the modifiers held.
/// </summary>
public readonly record struct Shortcut(string Key, bool Control = false, bool Shift = false)
{
    public override string ToString() => (Control ? "Ctrl+" : "") + (Shift ? "Shift+" : "") + Key;
}
