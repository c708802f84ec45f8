/*
 * Supplies separate margins above and below, asked by row like the row height, not by cell index.
 */
namespace BlobMerge.Engine.UI;

public interface ITableViewMarginSource
{
    float ScalarForUpperMarginInTableView(TableView tableView, int row);
    float ScalarForLowerMarginInTableView(TableView tableView, int row);
}
