/*
 * Gives a grid's cell count and alignment per table; no row is passed, so neither can depend on
 * one.
 */
namespace BlobMerge.Engine.UI;

public interface ITableViewGridSource
{
    int NumberOfCellsAtRowOrColumnInGrid(TableView tableView);
    GridAlignment AlignmentOfCellsAtRowOrColumnInGrid(TableView tableView);
}
