/*
 * Checks the records behind the level-select table straight from GenerateDataList and
 * LayOutBubbles, without loading the scene. The list runs from the top row down in threes, so
 * level 1 is its last record, and RowsFromBottom turns it round to follow the path upwards. The
 * tests cover how many levels are listed, the winding order, bonus rows, colours, bubble sizes and
 * damaged input. A TestHost supplies the seeded random source and collects the log messages.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;
using static Sorvelle.LevelSelectCellData;

namespace BlobMerge.Game.Tests.LevelSelect;

public class LevelSelectRecordsTests
{
    /// <summary>
    /// Four distinct colours without white, so a white record can be told from a painted one. The
    /// first colour matters, because level 1 must not take it.
    /// </summary>
    static readonly Color[] Palette = [Color.Red, Color.Green, Color.Blue, Color.Gray];

    static List<LevelSelectCellData> Generate(TestHost t, int levels, int saved, IReadOnlyList<Color>? palette = null) =>
        LevelSelectScene.GenerateDataList(levels, saved, palette ?? Palette, t.Host.Random.Cosmetic);

    /// <summary>The grid as the player sees it: rows from the bottom, cells left to right.</summary>
    static List<LevelSelectCellData[]> RowsFromBottom(List<LevelSelectCellData> list) =>
        list.Chunk(3).Reverse().ToList();

    [Fact]
    public void A_first_run_shows_three_passes_of_locked_levels_above_level_one_at_the_bottom_right()
    {
        using var t = new TestHost();
        var list = Generate(t, 30, 0);

        // Three passes of 30 levels; nothing is cleared, so there are no bonus rows to add to the
        // count.
        Assert.Equal(90, list.Count);
        Assert.All(list, r => Assert.Equal(CellType.Normal, r.cellType));
        var rows = RowsFromBottom(list);
        // Even rows from the bottom run right to left, which puts level 1 at the bottom right.
        Assert.Equal([3, 2, 1], rows[0].Select(r => r.levelNumber));
        Assert.Equal([4, 5, 6], rows[1].Select(r => r.levelNumber));
        Assert.Equal([9, 8, 7], rows[2].Select(r => r.levelNumber));
        Assert.Same(list[^1], rows[0][2]);
        Assert.Equal((1, Status.Latest), (list[^1].levelNumber, list[^1].status));
        Assert.All(list.Take(89), r => Assert.Equal(Status.Locked, r.status));
        Assert.All(list, r => Assert.Equal(LevelSelectScene.NormalCellHeight, r.cellHeight));
    }

    /// <summary>
    /// With 12 levels and 40 saved, the next level 41 lies in the fourth pass (37 to 48), so the
    /// list ends with the fifth at 60. With 4 levels and 8 saved, level 9 lies in the third pass,
    /// the fourth ends at 16, and whole rows of three make that 18.
    /// </summary>
    [Theory]
    [InlineData(30, 28, 90)] // the pass's second-to-last level is next
    [InlineData(30, 29, 60)] // saved N − 1: the rest of this pass and the next
    [InlineData(30, 30, 90)] // saved N: the second pass from its start and the third
    [InlineData(12, 40, 60)] // far beyond the bundle: from the start of the current pass
    [InlineData(4, 8, 18)]   // not a multiple of 3: rounded up to whole rows
    [InlineData(1, 0, 3)]
    [InlineData(2, 7, 12)]
    public void TheNormalCellsRunFromLevelOneToTheEndOfTheNextPass(int levels, int saved, int normalCells)
    {
        using var t = new TestHost();
        var list = Generate(t, levels, saved);
        var normal = list.Where(r => r.cellType == CellType.Normal).ToList();

        Assert.Equal(normalCells, normal.Count);
        Assert.Equal(Enumerable.Range(1, normalCells), normal.Select(r => r.levelNumber).Order());
        // Counts bonus rows too: a row short of three records would shift all later ones into
        // wrong columns.
        Assert.Equal(0, list.Count % 3);
        foreach (var r in normal)
        {
            var expected = r.levelNumber <= saved ? Status.Cleared : r.levelNumber == saved + 1 ? Status.Latest : Status.Locked;
            Assert.Equal(expected, r.status);
        }
        // Each row reads in one direction, turning at alternate ends.
        var rows = RowsFromBottom(list).Where(row => row[0].cellType == CellType.Normal).ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            var numbers = rows[i].Select(r => r.levelNumber).ToArray();
            var expected = Enumerable.Range(3 * i + 1, 3).ToArray();
            Assert.Equal(i % 2 == 0 ? expected.Reverse() : expected, numbers);
        }
    }

    /// <summary>
    /// At 5 saved levels bonus 1 has just opened and is the latest; one more cleared level turns it
    /// into a cleared one.
    /// </summary>
    [Theory]
    [InlineData(5, Status.Latest)]
    [InlineData(6, Status.Cleared)]
    public void After_the_fifth_level_a_bonus_row_sits_above_the_row_of_levels_four_to_six(int saved, Status status)
    {
        using var t = new TestHost();
        var rows = RowsFromBottom(Generate(t, 30, saved));

        Assert.Equal([4, 5, 6], rows[1].Select(r => r.levelNumber));
        var bonusRow = rows[2];
        // Levels 4 to 6 run left to right and the path turns up at the right, so the bubble takes
        // the left cell and empty cells fill the row.
        Assert.Equal([CellType.Bonus, CellType.Empty, CellType.Empty], bonusRow.Select(r => r.cellType));
        Assert.Equal((1, status, LevelSelectScene.BonusRowHeight), (bonusRow[0].levelNumber, bonusRow[0].status, bonusRow[0].cellHeight));
        Assert.All(bonusRow, r => Assert.Equal(LevelSelectScene.BonusRowHeight, r.cellHeight));
        Assert.Equal([9, 8, 7], rows[3].Select(r => r.levelNumber));
        // Only one multiple of five is cleared at 5 or 6 saved levels, so there must be no bonus
        // row for levels still to come.
        Assert.Single(rows, row => row.Any(r => r.cellType == CellType.Bonus));
    }

    [Theory]
    [InlineData(30, 4)]
    [InlineData(30, 17)]
    [InlineData(30, 59)]
    [InlineData(12, 100)]
    [InlineData(4, 8)]
    public void Every_fifth_cleared_level_has_one_bonus_row_above_its_row_opposite_the_paths_turn(int levels, int saved)
    {
        using var t = new TestHost();
        var rows = RowsFromBottom(Generate(t, levels, saved));
        var bonusNumbers = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            var bonus = rows[i].FirstOrDefault(r => r.cellType == CellType.Bonus);
            if (bonus is null) continue;
            bonusNumbers.Add(bonus.levelNumber);
            Assert.Equal(2, rows[i].Count(r => r.cellType == CellType.Empty));
            // The row below holds level 5k; the path turns up at one end of it, the bonus bubble sits at the other.
            var below = rows[i - 1];
            // A bonus row can't be the lowest, since the row holding its level 5k lies below it; i
            // - 1 is therefore a valid index.
            Assert.Contains(below, r => r.cellType == CellType.Normal && r.levelNumber == 5 * bonus.levelNumber);
            // Computed from the level number, because i also counts the bonus rows further down.
            // Bonus 2 follows level 10: (10 - 1) / 3 = 3 is odd, so the turn is on the right and
            // the bubble in column 0. Bonus 3 follows level 15: 14 / 3 = 4 is even, so the bubble
            // is in column 2.
            var rowIndex = (5 * bonus.levelNumber - 1) / 3;
            var turnsOnTheLeft = rowIndex % 2 == 0;
            Assert.Equal(turnsOnTheLeft ? 2 : 0, Array.IndexOf(rows[i], bonus));
            Assert.Equal(5 * bonus.levelNumber == saved ? Status.Latest : Status.Cleared, bonus.status);
        }
        // Whole division gives the expected count: 17 saved levels give bonuses 1 to 3, and 4
        // saved levels give none, which also covers the empty case.
        Assert.Equal(Enumerable.Range(1, saved / 5), bonusNumbers.Order());
    }

    [Fact]
    public void Cleared_bubbles_take_palette_colours_never_the_same_twice_in_a_row_and_level_one_never_the_first()
    {
        // Colours are drawn at random, so a single seed could satisfy the rules by luck.
        for (var seed = 1; seed <= 20; seed++)
        {
            using var t = new TestHost(seed);
            // Forty cleared levels reach past the bundle of 30, so the no-repeat rule is also
            // checked where the second pass begins.
            var cleared = Generate(t, 30, 40).Where(r => r.cellType == CellType.Normal && r.status == Status.Cleared)
                .OrderBy(r => r.levelNumber).ToList();
            Assert.Equal(40, cleared.Count);
            Assert.NotEqual(Palette[0], cleared[0].color);
            Assert.All(cleared, r => Assert.Contains(r.color, Palette));
            for (var i = 1; i < cleared.Count; i++) Assert.NotEqual(cleared[i - 1].color, cleared[i].color);
        }
        using var host = new TestHost();
        // Ten saved levels bring bonus rows into the list, so bonus and empty cells are checked
        // along with the latest and locked levels.
        Assert.All(Generate(host, 30, 10).Where(r => r.status != Status.Cleared || r.cellType != CellType.Normal), r => Assert.Equal(Color.White, r.color));
    }

    [Fact]
    public void A_palette_of_one_colour_paints_every_cleared_bubble_and_an_empty_one_leaves_them_white()
    {
        using var t = new TestHost();
        // With one colour neither the no-repeat rule nor the level 1 rule can be kept, so both
        // must give way instead of looping or failing.
        var one = Generate(t, 12, 6, [Color.Blue]).Where(r => r.cellType == CellType.Normal && r.status == Status.Cleared);
        Assert.All(one, r => Assert.Equal(Color.Blue, r.color));
        var none = Generate(t, 12, 6, []).Where(r => r.cellType == CellType.Normal);
        Assert.All(none, r => Assert.Equal(Color.White, r.color));
    }

    [Fact]
    public void An_empty_bundle_gives_no_cells_and_an_error_and_a_damaged_saved_index_still_gives_a_sane_list()
    {
        using var t = new TestHost();
        Assert.Empty(Generate(t, 0, 5));
        Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text.Contains("no levels"));

        // A negative index counts as no progress: three passes of 12 make 36 cells, with level 1
        // as the latest.
        var negative = Generate(t, 12, -7);
        Assert.Equal(36, negative.Count);
        Assert.Equal((1, Status.Latest), (negative[^1].levelNumber, negative[^1].status));

        // An enormous index must not build billions of cells: the list ends at the next pass and holds the next level.
        var huge = Generate(t, 12, int.MaxValue - 1);
        Assert.InRange(huge.Count(r => r.cellType == CellType.Normal), 3, LevelSelectScene.MaxNormalCells);
        Assert.Single(huge, r => r.cellType == CellType.Normal && r.status == Status.Latest && r.levelNumber == int.MaxValue);
        var numbers = huge.Where(r => r.cellType == CellType.Normal).Select(r => r.levelNumber).ToList();
        Assert.All(numbers, n => Assert.True(n > 0));
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
    }

    [Fact]
    public void Bubbles_of_every_fifth_level_are_big_and_the_others_vary_within_their_range()
    {
        using var t = new TestHost();
        var list = Generate(t, 30, 12);
        // Sizes and offsets are written into the existing records in a second step, after the list
        // has been generated.
        LevelSelectScene.LayOutBubbles(list, t.Host.Random.Cosmetic);
        foreach (var r in list.Where(r => r.cellType == CellType.Normal))
        {
            if (r.levelNumber % 5 == 0) Assert.Equal(240, r.bubbleSize);
            else Assert.InRange(r.bubbleSize, 180, 200);
            // The middle bubble of each three sits at its cell's centre; the others climb with the path.
            var place = (r.levelNumber - 1) % 3;
            if (place == 1) Assert.Equal(System.Numerics.Vector2.Zero, r.bubbleOffset);
            if (place == 0) Assert.True(r.bubbleOffset.Y < 0);
            if (place == 2) Assert.True(r.bubbleOffset.Y > 0);
        }
    }
}
