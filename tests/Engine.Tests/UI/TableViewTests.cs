/*
 * Checks a scrolling table that loads cells for the rows in view, through its layout, cell reuse,
 * jumps, drags, flings, wheel and keys. MakeTable stretches a TableView over the fixture's canvas
 * and gives it a Source, which acts as data source, grid, margins and delegate at once and logs
 * the cells that appear, disappear or are clicked. The view is 1080 × 1920 canvas units, twice the
 * pixel numbers used for pointer input. ScrollPosition is 0 at the top and grows downwards to
 * MaxScroll. Most tests use 90 cells, which make 30 rows and a content height of 14650, so
 * MaxScroll is 14650 - 1920 = 12730.
 */
using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class TableViewTests
{
    /// <summary>
    /// Carries the button so that code holding the cell can reach it without a component lookup.
    /// </summary>
    sealed class LevelCell : TableViewCell
    {
        public Button Button = null!;
    }

    /// <summary>Rows of 3 cells, 480 tall, a 100 margin above the first row and 150 below the last.</summary>
    sealed class Source : ITableViewDataSource, ITableViewGridSource, ITableViewMarginSource, ITableViewDelegate
    {
        readonly Prefab<LevelCell> _template;
        public readonly List<int> Appeared = new();
        public readonly List<int> Disappeared = new();
        public readonly List<int> Clicked = new();

        public Source(int count)
        {
            Count = count;
            _template = new Prefab<LevelCell>("LevelCell", parent =>
            {
                var go = GameObject.CreateUi("LevelCell", parent);
                go.AddComponent<Image>();
                var cell = go.AddComponent<LevelCell>();
                cell.Button = go.AddComponent<Button>();
                // Index is read when the click happens, not when the cell is made, because a
                // reused cell stands for different indices over time.
                cell.Button.OnClick.AddListener(() => Clicked.Add(cell.Index));
                return cell;
            });
        }

        public int Count;
        public int NumberOfCellsInTableView(TableView t) => Count;
        /// <summary>
        /// Asks the table for a spare cell before a new one is made from the template; CellsCreated
        /// in the reuse test depends on this.
        /// </summary>
        public TableViewCell CellAtIndexInTableView(TableView t, int index) => t.ReuseOrCreateCell(_template);
        public float ScalarForCellInTableView(TableView t, int row) => 480;
        public int NumberOfCellsAtRowOrColumnInGrid(TableView t) => 3;
        public GridAlignment AlignmentOfCellsAtRowOrColumnInGrid(TableView t) => GridAlignment.RightOrTop;
        public float ScalarForUpperMarginInTableView(TableView t, int row) => row == 0 ? 100 : 0;
        /// <summary>
        /// (Count + 2) / 3 rounds the number of rows up: 90 cells give 30 rows and a last row of
        /// 29, 8 cells give 3 rows and a last row of 2. With no cells the result is -1, which
        /// matches no row.
        /// </summary>
        public float ScalarForLowerMarginInTableView(TableView t, int row) => row == (Count + 2) / 3 - 1 ? 150 : 0;
        public void CellAtIndexInTableViewWillAppear(TableView t, int index) => Appeared.Add(index);
        public void CellAtIndexInTableViewDidDisappear(TableView t, int index) => Disappeared.Add(index);
    }

    static (TableView Table, Source Source) MakeTable(UiFixture ui, int count, bool lifecycle = true)
    {
        var go = GameObject.CreateUi("Table", ui.Root);
        go.RectTransform.Stretch();
        var table = go.AddComponent<TableView>();
        var source = new Source(count);
        table.DataSource = source;
        table.GridSource = source;
        table.MarginSource = source;
        table.Delegate = source;
        table.CellLifecycleHandling = lifecycle;
        // Comes after the sources, the delegate and the lifecycle flag are set, as the tests read
        // the loaded cells straight after this call without running a frame.
        table.ReloadData();
        return (table, source);
    }

    [Fact]
    public void Only_rows_in_view_are_loaded_and_scrolling_reuses_their_cells()
    {
        using var ui = new UiFixture();
        var (table, source) = MakeTable(ui, 90);
        Assert.Equal(100 + 30 * 480 + 150, table.ContentHeight);
        // The 1920-unit view shows rows 0–3 at the top (row 4 starts at 100 + 4 × 480 = 2020).
        Assert.Equal(12, table.LoadedCellCount);
        Assert.Equal(12, table.CellsCreated);

        // Steps of 137 are shorter than a row, so no row is skipped on the way down. The last step
        // lands at 12604, short of the end, hence the separate jump to MaxScroll.
        for (var s = 0f; s <= table.MaxScroll; s += 137) table.ScrollPosition = s;
        table.ScrollPosition = table.MaxScroll;

        // At most five rows overlap the view at once.
        Assert.True(table.CellsCreated <= 15, $"{table.CellsCreated} cells made for at most 15 in view");
        // At the end the view starts at 12730, inside row 26 (12580 to 13060), so rows 26 to 29
        // are loaded: cells 78 to 89.
        Assert.Equal(Enumerable.Range(78, 12), table.GetLoadedCells<LevelCell>().Select(c => c.Index));
        Assert.Contains(0, source.Disappeared);
        Assert.Equal(89, table.GetLoadedCell(89)!.Index);
        Assert.Equal(2, table.GetLoadedCell(89)!.Column);
    }

    [Fact]
    public void Cells_are_laid_out_in_rows_from_the_top_with_margins()
    {
        using var ui = new UiFixture();
        // Eight cells make rows of 3, 3 and 2. The content is 100 + 3 × 480 + 150 = 1690 tall,
        // less than the view, so all of them are loaded.
        var (table, _) = MakeTable(ui, 8);
        var width = 1080f / 3;
        var first = table.GetLoadedCell(0)!.RectTransform;
        Assert.Equal(new Vector2(width, 480), first.SizeDelta);
        // Canvas units from the top-left of the content: row 0 starts under the 100 margin.
        Assert.Equal(new Vector2(width / 2, -(100 + 240)), first.AnchoredPosition);
        // In pixels this is (180, 1580) × 0.5 = (90, 790), measured from the bottom-left of the
        // screen.
        Assert.Equal(new Vector3(width / 2, 1920 - 340, 0) * 0.5f, first.Position);
        // The last row holds two cells, aligned to the right.
        Assert.Equal(1.5f * width, table.GetLoadedCell(6)!.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(2.5f * width, table.GetLoadedCell(7)!.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Scrolling_to_a_cell_centres_its_row_at_once_or_over_half_a_second()
    {
        using var ui = new UiFixture();
        var (table, _) = MakeTable(ui, 90);
        table.ScrollToCell(45);
        // Row 15 spans 100 + 15 × 480 … + 480; its centre goes to the middle of the 1920 view.
        Assert.Equal(100 + 15 * 480 + 240 - 960, table.ScrollPosition, 2);
        Assert.NotNull(table.GetLoadedCell(45));

        // Centring the first row would need 100 + 240 - 960 = -620, and the last row 13300; both
        // are held to the ends of the range, 0 and 12730.
        table.ScrollToCell(0);
        Assert.Equal(0, table.ScrollPosition);
        table.ScrollToCell(89);
        Assert.Equal(table.MaxScroll, table.ScrollPosition);

        table.ScrollToCellAnimated(45);
        ui.Test.Step(15);
        // Halfway through, the position is strictly between the start at 12730 and the target at
        // 6580.
        Assert.True(table.ScrollPosition > 100 + 15 * 480 + 240 - 960 && table.ScrollPosition < table.MaxScroll);
        ui.Test.Step(20);
        Assert.Equal(100 + 15 * 480 + 240 - 960, table.ScrollPosition, 2);
    }

    [Fact]
    public void Without_cell_lifecycle_handling_every_cell_stays_loaded()
    {
        using var ui = new UiFixture();
        var (table, source) = MakeTable(ui, 30, lifecycle: false);
        // All 30 cells are loaded by ReloadData itself, not only the 12 that the view can show.
        Assert.Equal(30, table.LoadedCellCount);
        table.ScrollToCell(29);
        Assert.Equal(30, table.LoadedCellCount);
        Assert.Empty(source.Disappeared);
        Assert.Equal(Enumerable.Range(0, 30), table.GetLoadedCells<LevelCell>().Select(c => c.Index));
    }

    [Fact]
    public void A_tap_on_a_cell_button_clicks_but_a_drag_starting_on_it_scrolls_instead()
    {
        using var ui = new UiFixture();
        var (table, source) = MakeTable(ui, 90);
        // Cell 4 (row 1, column 1): canvas (540, 1920 − 100 − 480 − 240) → pixels (270, 550).
        var cellPixels = new Vector2(270, 550);

        ui.Tap(cellPixels);
        Assert.Equal([4], source.Clicked);

        // Moving up by 80 pixels is 160 canvas units. The drag takes over the press, so the
        // release adds no second click, and the check below accepts any scroll of 150 or more.
        ui.Drag(cellPixels, cellPixels + new Vector2(0, 80));
        Assert.Equal([4], source.Clicked);
        Assert.True(table.ScrollPosition >= 150, $"scrolled {table.ScrollPosition}");
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        using var ui = new UiFixture();
        var (table, _) = MakeTable(ui, 90);
        // A negative wheel value scrolls down the list, one WheelStep per notch.
        ui.Send(PointerAction.Scroll, new Vector2(270, 480), scroll: new Vector2(0, -2));
        Assert.Equal(2 * table.WheelStep, table.ScrollPosition, 3);
        // The table has used up the scroll, so nothing is left over for other listeners.
        Assert.Equal(Vector2.Zero, ui.Ui.UnhandledScroll);
    }

    [Fact]
    public void A_flung_list_glides_on_and_slows_down_but_one_held_still_before_release_stays()
    {
        using var ui = new UiFixture();
        var (table, _) = MakeTable(ui, 90);
        var start = new Vector2(270, 300);
        ui.Drag(start, start + new Vector2(0, 200), steps: 4);
        // Read after the frame that handled the release, so the glide is measured from the frames
        // that follow it.
        var released = table.ScrollPosition;
        ui.Test.Step();
        var glide = new List<float> { table.ScrollPosition - released };
        for (var i = 0; i < 5; i++)
        {
            var before = table.ScrollPosition;
            ui.Test.Step();
            glide.Add(table.ScrollPosition - before);
        }
        Assert.True(glide[0] > 0, "no glide after the fling");
        Assert.True(glide[^1] < glide[0], $"the glide does not slow: {string.Join(", ", glide)}");
        ui.Test.Step(300);
        var rest = table.ScrollPosition;
        ui.Test.Step(10);
        // Compared without a tolerance: the glide has to come to a full stop, not merely become
        // slow.
        Assert.Equal(rest, table.ScrollPosition);

        ui.Drag(start, start + new Vector2(0, 200), steps: 4, release: false);
        // The pointer stays down but still for ten frames, so the speed of the earlier moves must
        // be gone by the release.
        ui.Test.Step(10);
        ui.Send(PointerAction.Up, start + new Vector2(0, 200));
        var held = table.ScrollPosition;
        ui.Test.Step(30);
        Assert.Equal(held, table.ScrollPosition);
    }

    [Theory]
    [InlineData(GameKey.PageDown, 1)]
    [InlineData(GameKey.PageUp, -1)]
    public void Page_keys_glide_most_of_a_view_and_presses_during_a_glide_add_up(GameKey key, int direction)
    {
        using var ui = new UiFixture();
        var (table, _) = MakeTable(ui, 90);
        // Leaves room for three pages of 1632 units either way: 5000 + 4896 = 9896 is below
        // MaxScroll and 5000 - 4896 = 104 is above 0, so neither end cuts the distance short.
        table.ScrollPosition = 5000;
        ui.Ui.PressKey(key);
        ui.Test.Step(3);
        Assert.NotEqual(5000, table.ScrollPosition);
        ui.Test.Step(30);
        var page = table.ScrollPosition - 5000;
        Assert.Equal(direction * 0.85f * 1920, page, 1);

        ui.Ui.PressKey(key);
        ui.Test.Step();
        // Pressed one frame into the previous glide. The page must be added to that glide's target
        // and not to the current position, or the total would fall short of three pages.
        ui.Ui.PressKey(key);
        ui.Test.Step(40);
        Assert.Equal(5000 + 3 * page, table.ScrollPosition, 1);
    }

    [Fact]
    public void Home_and_End_glide_to_the_ends_and_a_hidden_table_ignores_keys()
    {
        using var ui = new UiFixture();
        var (table, _) = MakeTable(ui, 90);
        ui.Ui.PressKey(GameKey.End);
        ui.Test.Step(30);
        // Exact equality again: the glide must finish on the end itself.
        Assert.Equal(table.MaxScroll, table.ScrollPosition);
        ui.Ui.PressKey(GameKey.Home);
        ui.Test.Step(30);
        Assert.Equal(0, table.ScrollPosition);

        // The table rests at 0, so if End still reached it while inactive, the position would
        // change.
        table.GameObject.SetActive(false);
        ui.Ui.PressKey(GameKey.End);
        ui.Test.Step(30);
        Assert.Equal(0, table.ScrollPosition);
    }

    [Fact]
    public void A_cells_centre_is_known_before_it_is_loaded()
    {
        using var ui = new UiFixture();
        var (table, _) = MakeTable(ui, 90);
        // At the top only cells 0 to 11 are loaded, so the centre below has to come from the
        // layout and not from a cell.
        Assert.Null(table.GetLoadedCell(80));
        var expected = table.CellCenter(80);
        table.ScrollToCell(80);
        // Cell 80 is row 26, column 2, so its centre is (900, -(100 + 26 × 480 + 240)) = (900,
        // -12820), in the same content coordinates as a loaded cell's AnchoredPosition.
        Assert.Equal(expected, table.GetLoadedCell(80)!.RectTransform.AnchoredPosition);
    }
}
