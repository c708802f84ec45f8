namespace BlobMerge.Engine.UI;

/// <summary>How the cells of an incomplete row line up.</summary>
public enum GridAlignment
{
    RightOrTop,
    Center,
    LeftOrBottom,
}

/// <summary>When a loaded cell goes back to its template's pool.</summary>
public enum CellRecyclePolicy
{
    /// <summary>As soon as it scrolls out of view.</summary>
    WhenDisappeared,

    /// <summary>Only when the table reloads.</summary>
    WhenReloaded,
}

public interface ITableViewDataSource
{
    int NumberOfCellsInTableView(TableView tableView);

    /// <summary>The cell for an index, usually from <see cref="TableView.ReuseOrCreateCell"/>.</summary>
    TableViewCell CellAtIndexInTableView(TableView tableView, int index);

    /// <summary>The height of a row, in the table's units.</summary>
    float ScalarForCellInTableView(TableView tableView, int row);
}

public interface ITableViewGridSource
{
    int NumberOfCellsAtRowOrColumnInGrid(TableView tableView);
    GridAlignment AlignmentOfCellsAtRowOrColumnInGrid(TableView tableView);
}

public interface ITableViewMarginSource
{
    float ScalarForUpperMarginInTableView(TableView tableView, int row);
    float ScalarForLowerMarginInTableView(TableView tableView, int row);
}

public interface ITableViewDelegate
{
    void CellAtIndexInTableViewWillAppear(TableView tableView, int index);
    void CellAtIndexInTableViewDidDisappear(TableView tableView, int index);
}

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
