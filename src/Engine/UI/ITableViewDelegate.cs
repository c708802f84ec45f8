/*
 * Tells a table's listener about cells coming and going, by cell index rather than by row.
 */
namespace BlobMerge.Engine.UI;

public interface ITableViewDelegate
{
    void CellAtIndexInTableViewWillAppear(TableView tableView, int index);
    void CellAtIndexInTableViewDidDisappear(TableView tableView, int index);
}
