namespace Sorvelle;

/// <summary>What an editor tool acts on: a free bubble, a hanging bubble, a pin (a rope's anchor), a wall or its end, or the spawn box.</summary>
public readonly record struct EditorItem(EditorItemKind kind, int index, int sub = 0)
{
    public static EditorItem Bubble(int index) => new(EditorItemKind.Bubble, index);
    public static EditorItem Hanging(int chain, int bubble) => new(EditorItemKind.HangingBubble, chain, bubble);
    public static EditorItem Pin(int chain) => new(EditorItemKind.Pin, chain);
    public static EditorItem Wall(int index, WallPart part = WallPart.Whole) => new(EditorItemKind.Wall, index, (int)part);
    public static readonly EditorItem SpawnBox = new(EditorItemKind.SpawnBox, 0);

    public bool isBubble => kind is EditorItemKind.Bubble or EditorItemKind.HangingBubble;
    public WallPart wallPart => (WallPart)sub;
}

public enum EditorItemKind
{
    Bubble,
    HangingBubble,
    Pin,
    Wall,
    SpawnBox,
}

public enum WallPart
{
    Whole = 0,
    From = 1,
    To = 2,
}
