using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>One cell of the level-select grid: a level bubble, a bonus bubble or a filler of a bonus row.</summary>
public sealed class LevelSelectCellData
{
    public enum CellType
    {
        Normal = 0,
        Bonus = 1,
        Empty = 2,
    }

    public enum Status
    {
        Cleared = 0,
        Locked = 1,
        Latest = 2,
    }

    /// <summary>Normal cell: the 1-based level number. Bonus cell: the 1-based bonus number (bonus k follows level 5k).</summary>
    public int levelNumber;
    public CellType cellType = CellType.Normal;
    public Status status = Status.Cleared;

    /// <summary>Height of the row this cell starts.</summary>
    public float cellHeight;
    public Color color = Color.White;

    /// <summary>
    /// The bubble's size and its offset inside the cell, drawn once per visit: a recycled cell shows the
    /// same bubble again, and the path drawn to it still meets it.
    /// </summary>
    public float bubbleSize;
    public Vector2 bubbleOffset;

    public bool playable => status != Status.Locked;

    public override string ToString() => $"{cellType} {levelNumber} {status}";
}
