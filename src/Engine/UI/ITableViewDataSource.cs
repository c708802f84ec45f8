namespace BlobMerge.Engine.UI;

public interface ITableViewDataSource
{
    int NumberOfCellsInTableView(TableView tableView);

    /// <summary>The cell for an index, usually from <see cref="TableView.ReuseOrCreateCell"/>.</summary>
    TableViewCell CellAtIndexInTableView(TableView tableView, int index);

    /// <summary>The height of a row, in the table's units.</summary>
    float ScalarForCellInTableView(TableView tableView, int row);
}
