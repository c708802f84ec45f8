using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

public sealed partial class LevelSelectScene
{
    public const int NORMAL_LEVEL_PER_REWARDED_LEVEL = 5;
    public const int CELL_NUMBER_PER_ROW = 3;
    public const float NormalCellHeight = 480;
    public const float BonusRowHeight = 20;

    /// <summary>
    /// Past this many level cells the list starts later than level 1 (by whole blocks of 30 levels, so
    /// the row directions and the bonus rows fall as they would from level 1): a damaged or enormous
    /// saved index must not build millions of cells.
    /// </summary>
    public const int MaxNormalCells = 3000;

    /// <summary>Levels in a block that keeps both the alternating rows (6) and the bonus rhythm (5).</summary>
    const int WindowBlock = 30;

    /// <summary>
    /// The cell records, top of the table first: the levels from the start of the player's pass through
    /// the bundle to the end of the next pass, three to a row winding up from level 1 at the bottom
    /// right, cleared ones in palette colours, and one bonus row above every fifth cleared level.
    /// </summary>
    public static List<LevelSelectCellData> GenerateDataList(int levelCount, int savedLevelIndex, IReadOnlyList<Color> palette, GameRandom random)
    {
        var list = new List<LevelSelectCellData>();
        if (levelCount <= 0)
        {
            Log.Error("The level bundle has no levels; the level select screen shows no level cells.");
            return list;
        }
        if (savedLevelIndex < 0)
        {
            Log.Warning($"Saved level index {savedLevelIndex} is negative; the level select screen shows level 1 as the next one.");
            savedLevelIndex = 0;
        }

        long n = levelCount;
        long saved = savedLevelIndex;
        var latest = saved + 1;
        var total = latest < n ? 3 * n : saved + 2 * n - saved % n;
        // Cells of a row must all exist: a bundle size that is not a multiple of 3 ends on locked levels of the next pass.
        total = (total + CELL_NUMBER_PER_ROW - 1) / CELL_NUMBER_PER_ROW * CELL_NUMBER_PER_ROW;
        long first = 0;
        if (total > MaxNormalCells)
        {
            first = Math.Max(0, (latest - MaxNormalCells / 2) / WindowBlock * WindowBlock);
            total = Math.Min(total - first, MaxNormalCells);
        }
        // Level numbers are ints: near the top of the range the last row may stay short.
        total = Math.Min(total, int.MaxValue - first);

        var byLevel = new LevelSelectCellData[total];
        for (var i = 0; i < total; i++)
        {
            var row = i / CELL_NUMBER_PER_ROW;
            var inRow = Math.Min(CELL_NUMBER_PER_ROW, total - row * CELL_NUMBER_PER_ROW);
            var local = row % 2 == 0 ? i + 1 : 2 * row * CELL_NUMBER_PER_ROW + inRow - i;
            var number = first + local;
            var record = new LevelSelectCellData
            {
                levelNumber = (int)number,
                cellType = LevelSelectCellData.CellType.Normal,
                cellHeight = NormalCellHeight,
                color = Color.White,
                status = number < latest ? LevelSelectCellData.Status.Cleared
                    : number == latest ? LevelSelectCellData.Status.Latest
                    : LevelSelectCellData.Status.Locked,
            };
            list.Add(record);
            byLevel[local - 1] = record;
        }

        ColourClearedLevels(byLevel, palette, random);
        InsertBonusRows(list, first, total, saved);
        list.Reverse();
        return list;
    }

    /// <summary>Palette colours in level order, never the same twice in a row; with one colour every cleared level takes it.</summary>
    static void ColourClearedLevels(LevelSelectCellData[] byLevel, IReadOnlyList<Color> palette, GameRandom random)
    {
        if (palette.Count == 0) return;
        var pool = Enumerable.Range(0, palette.Count).ToList();
        var previous = 0;
        foreach (var record in byLevel)
        {
            if (record.status != LevelSelectCellData.Status.Cleared) continue;
            if (palette.Count == 1)
            {
                record.color = palette[0];
                continue;
            }
            pool.Remove(previous);
            var picked = pool[random.Range(0, pool.Count)];
            record.color = palette[picked];
            pool.Add(previous);
            previous = picked;
        }
    }

    /// <summary>Adds a bonus row above the row of every fifth cleared level, its bubble on the side opposite the path's turn.</summary>
    static void InsertBonusRows(List<LevelSelectCellData> list, long first, long total, long saved)
    {
        for (long local = NORMAL_LEVEL_PER_REWARDED_LEVEL; local <= total; local += NORMAL_LEVEL_PER_REWARDED_LEVEL)
        {
            var number = first + local;
            if (number > saved) break;
            var bonus = new LevelSelectCellData
            {
                levelNumber = (int)(number / NORMAL_LEVEL_PER_REWARDED_LEVEL),
                cellType = LevelSelectCellData.CellType.Bonus,
                cellHeight = BonusRowHeight,
                status = number == saved ? LevelSelectCellData.Status.Latest : LevelSelectCellData.Status.Cleared,
            };
            var d = local - 1;
            var row = d / CELL_NUMBER_PER_ROW;
            var at = (int)((row + d / NORMAL_LEVEL_PER_REWARDED_LEVEL) * CELL_NUMBER_PER_ROW + CELL_NUMBER_PER_ROW);
            LevelSelectCellData[] cells = row % 2 == 0 ? [bonus, Empty(), Empty()] : [Empty(), Empty(), bonus];
            list.InsertRange(Math.Min(at, list.Count), cells);
        }
    }

    static LevelSelectCellData Empty() => new()
    {
        cellType = LevelSelectCellData.CellType.Empty,
        cellHeight = BonusRowHeight,
    };

    /// <summary>
    /// Draws each level bubble's size and place in its cell once: multiples of 5 are big; the first of a
    /// row's three sits lower and the last higher, pulled in from the side columns by a random share.
    /// </summary>
    public static void LayOutBubbles(IReadOnlyList<LevelSelectCellData> list, GameRandom random)
    {
        for (var index = 0; index < list.Count; index++)
        {
            var record = list[index];
            if (record.cellType != LevelSelectCellData.CellType.Normal) continue;
            var size = record.levelNumber % 5 == 0 ? 240f : random.Range(180f, 200f);
            var column = index % CELL_NUMBER_PER_ROW;
            var x = column == 0 ? 80f : column == CELL_NUMBER_PER_ROW - 1 ? -80f : 0f;
            var offset = ((record.levelNumber - 1) % 3) switch
            {
                0 => new Vector2(x / random.Range(0.7f, 4f), -size / random.Range(2f, 6f)),
                2 => new Vector2(x / random.Range(0.7f, 4f), size / random.Range(1.5f, 5f)),
                _ => Vector2.Zero,
            };
            record.bubbleSize = size;
            record.bubbleOffset = offset;
        }
    }
}
