namespace BlobMerge.Engine.UI;

/// <summary>A cell of a <see cref="TableView"/>: it knows its index and the template it came from.</summary>
public class TableViewCell : Component
{
    /// <summary>The cell's index in the table; -1 while pooled.</summary>
    public int Index { get; internal set; } = -1;

    public int Column { get; internal set; }
    public int Row { get; internal set; }

    internal object? Template;
    internal CellRecyclePolicy Policy;

    public RectTransform RectTransform => GameObject.RectTransform;
}
