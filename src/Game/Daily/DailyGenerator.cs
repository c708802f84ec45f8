using System.Numerics;
using System.Text.Json;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Makes a date's candidate level from a seed, out of the game's own mechanics: designed boards on the
/// V, ropes, code-number goals with move limits, and refills. The weekday sets the kind and its board;
/// the goals (the target, each code's value) are left open here and set by <see cref="DailyDifficulty"/>
/// to what the weekday's band of random-tap wins asks, Monday easiest. The answer is template text that
/// the game's loader checks like any level file. A change of what this makes for a seed must raise
/// <see cref="Version"/>: stored days keep their own template, so only days not yet played follow it.
/// </summary>
public static class DailyGenerator
{
    public const int Version = 3;

    /// <summary>The grid bubbles start on: seven columns across the board, rows clear of the V and of each other.</summary>
    static readonly float[] Columns = [-4.2f, -2.8f, -1.4f, 0f, 1.4f, 2.8f, 4.2f];
    static readonly float[] Rows = [3.2f, 4.55f, 5.9f];

    /// <summary>Where a rope's bubble hangs and where its rope is pinned, above the grid.</summary>
    const float RopeBubbleY = 7.4f, RopeAnchorY = 10.8f;

    /// <summary>What each weekday plays, Monday first.</summary>
    public static readonly DailyKind[] Week =
    [
        DailyKind.Refills, DailyKind.Designed, DailyKind.Designed, DailyKind.Codes,
        DailyKind.Rope, DailyKind.Ropes, DailyKind.CodesHard,
    ];

    public static DailyKind KindOf(DateOnly date) => Week[DailyCalendar.Difficulty(date)];

    /// <summary>
    /// The fewest taps of the win the proof finds that a day's level may have: a board won by one tap is no
    /// puzzle, and the weekend asks for a longer line.
    /// </summary>
    public static int MinTaps(DateOnly date) => DailyCalendar.Difficulty(date) >= 5 ? 3 : 2;

    /// <summary>The template text for <paramref name="date"/> from <paramref name="seed"/>, its goals open.</summary>
    public static string Generate(DateOnly date, int seed) => Candidate(date, seed).Open;

    /// <summary>The board for <paramref name="date"/> from <paramref name="seed"/>, with the goals still to be set.</summary>
    public static DailyCandidate Candidate(DateOnly date, int seed)
    {
        var random = new GameRandom(seed);
        return DailyCalendar.Difficulty(date) switch
        {
            // Refills on the easiest day: most seeds are then won by the careless tries already, and a
            // seed the solver must search and cannot win costs its whole budget.
            0 => Refills(random),
            1 => Designed(random, bubbles: (10, 12), maxValue: 2, ropes: 0),
            2 => Designed(random, bubbles: (11, 13), maxValue: 2, ropes: 0),
            3 => PlacedCodes(random, bubbles: 21, goals: 2, moves: 4),
            4 => Designed(random, bubbles: (12, 14), maxValue: 2, ropes: 1),
            5 => Designed(random, bubbles: (11, 13), maxValue: 2, ropes: 2),
            _ => PlacedCodes(random, bubbles: 21, goals: 2, moves: 3),
        };
    }

    /// <summary>
    /// Values 1 to <paramref name="maxValue"/> on the grid in the V (and hanging from ropes). The target lies
    /// above the biggest bubble, so no board is won before its first tap (the proof passes over one won by
    /// its first), and at most the board's sum: the whole board merged.
    /// </summary>
    static DailyCandidate Designed(GameRandom random, (int least, int most) bubbles, int maxValue, int ropes)
    {
        var count = random.RangeInclusive(bubbles.least, bubbles.most);
        var cells = PickCells(random, count, rows: ropes > 0 ? 2 : 3);
        var values = cells.Select(_ => random.RangeInclusive(1, maxValue)).ToList();
        var ropeColumns = PickColumns(random, ropes);
        var ropeValues = ropeColumns.Select(_ => random.RangeInclusive(1, 2)).ToList();
        var sum = values.Sum() + ropeValues.Sum();
        var biggest = values.Concat(ropeValues).Max();
        return new DailyCandidate([new DailyGoal(null, biggest + 1, sum)], (w, goals) =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "designed");
            w.WriteNumber("targetMergeValue", goals[0]);
            WriteV(w);
            w.WriteStartArray("bubbles");
            for (var i = 0; i < cells.Count; i++) WriteBubble(w, cells[i], values[i], null);
            w.WriteEndArray();
            WriteRopes(w, ropeColumns, ropeValues);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Code numbers placed on the grid, no refills: each goal asks a code for more than its biggest bubble,
    /// at most all its bubbles merged, within a few merges.
    /// </summary>
    static DailyCandidate PlacedCodes(GameRandom random, int bubbles, int goals, int moves)
    {
        const int codes = 3;
        var cells = PickCells(random, bubbles, rows: 3);
        var placed = cells.Select(c => (cell: c, value: random.RangeInclusive(1, 3), code: random.Range(0, codes))).ToList();
        // A goal only for a code with bubbles enough to merge; a candidate without one is left to the next seed.
        var goalCodes = Enumerable.Range(0, codes).OrderBy(_ => random.NextUInt())
            .Where(code => placed.Count(p => p.code == code) >= 3).Take(goals).ToList();
        // Never no goal at all: that level would be won before the first tap; the loader refuses an impossible one.
        if (goalCodes.Count == 0) goalCodes.Add(0);
        var open = goalCodes.Select(code =>
        {
            var mine = placed.Where(p => p.code == code).Select(p => p.value).DefaultIfEmpty(0).ToList();
            return new DailyGoal(code, mine.Max() + 1, Math.Max(mine.Max() + 1, mine.Sum()));
        }).ToList();
        return new DailyCandidate(open, (w, values) =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "codeNumber");
            w.WriteNumber("codes", codes);
            WriteGoals(w, goalCodes, values);
            w.WriteNumber("moves", moves);
            w.WriteNumber("ballAmount", 0);
            WriteSpawnBox(w);
            WriteV(w);
            w.WriteStartArray("bubbles");
            foreach (var p in placed) WriteBubble(w, p.cell, p.value, p.code);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>Spawned bubbles that refill after each merge: two goals of their own codes within the moves.</summary>
    static DailyCandidate Refills(GameRandom random)
    {
        var first = random.Range(0, 3);
        var second = (first + 1 + random.Range(0, 2)) % 3;
        var moves = 6 + random.Range(0, 2);
        var amount = 26 + random.Range(0, 5);
        int[] codes = [first, second];
        // Spawned values are 1 to 3: a goal of 4 takes a merge, one of 14 more than a few moves bring.
        return new DailyCandidate([new DailyGoal(first, 4, 14), new DailyGoal(second, 4, 14)], (w, values) =>
        {
            w.WriteStartObject();
            w.WriteString("kind", "codeNumber");
            w.WriteNumber("codes", 3);
            WriteGoals(w, codes, values);
            w.WriteNumber("moves", moves);
            w.WriteNumber("ballAmount", amount);
            WriteSpawnBox(w);
            w.WriteEndObject();
        });
    }

    static void WriteGoals(Utf8JsonWriter w, IReadOnlyList<int> codes, IReadOnlyList<int> values)
    {
        w.WriteStartArray("goals");
        for (var i = 0; i < codes.Count; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("code", codes[i]);
            w.WriteNumber("value", values[i]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static List<Vector2> PickCells(GameRandom random, int count, int rows)
    {
        var cells = new List<Vector2>();
        for (var r = 0; r < rows; r++)
            foreach (var x in Columns) cells.Add(new Vector2(x, Rows[r]));
        // A partial shuffle: the first count cells are a fair pick; kept in grid order so the text reads well.
        for (var i = 0; i < count && i < cells.Count; i++)
        {
            var j = random.Range(i, cells.Count);
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }
        return cells.Take(count).OrderBy(c => c.Y).ThenBy(c => c.X).ToList();
    }

    static List<float> PickColumns(GameRandom random, int count)
    {
        // Ropes hang over the even columns, so two never tangle.
        var columns = new List<float> { Columns[1], Columns[3], Columns[5] };
        var picked = new List<float>();
        for (var i = 0; i < count; i++)
        {
            var j = random.Range(0, columns.Count);
            picked.Add(columns[j]);
            columns.RemoveAt(j);
        }
        picked.Sort();
        return picked;
    }

    static void WriteV(Utf8JsonWriter w)
    {
        w.WriteStartArray("walls");
        WriteWall(w, -5, 2, 0, 0);
        WriteWall(w, 0, 0, 5, 2);
        w.WriteEndArray();
    }

    static void WriteWall(Utf8JsonWriter w, float x0, float y0, float x1, float y1)
    {
        w.WriteStartObject();
        WritePoint(w, "from", new Vector2(x0, y0));
        WritePoint(w, "to", new Vector2(x1, y1));
        w.WriteNumber("thickness", 0.3);
        w.WriteEndObject();
    }

    static void WriteSpawnBox(Utf8JsonWriter w)
    {
        w.WriteStartObject("spawnBox");
        WritePoint(w, "center", new Vector2(0, 11));
        WritePoint(w, "size", new Vector2(8, 5));
        w.WriteEndObject();
    }

    static void WriteRopes(Utf8JsonWriter w, List<float> columns, List<int> values)
    {
        if (columns.Count == 0) return;
        w.WriteStartArray("chains");
        for (var i = 0; i < columns.Count; i++)
        {
            var x = columns[i];
            var top = RopeBubbleY + 0.5f * BubbleScale(values[i]);
            w.WriteStartObject();
            WritePoint(w, "anchor", new Vector2(x, RopeAnchorY));
            w.WriteStartArray("path");
            WritePoint(w, null, new Vector2(x, RopeAnchorY));
            WritePoint(w, null, new Vector2(x, top));
            w.WriteEndArray();
            w.WriteNumber("breakValue", 2 * values[i]);
            w.WriteStartArray("bubbles");
            WriteBubble(w, new Vector2(x, RopeBubbleY), values[i], null);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static float BubbleScale(int value) => value switch { 1 => 1.04f, 2 => 1.2f, _ => 1.33f };

    static void WriteBubble(Utf8JsonWriter w, Vector2 position, int value, int? code)
    {
        w.WriteStartObject();
        WritePoint(w, "position", position);
        w.WriteNumber("mergeValue", value);
        if (code is { } c) w.WriteNumber("code", c);
        w.WriteEndObject();
    }

    static void WritePoint(Utf8JsonWriter w, string? name, Vector2 p)
    {
        if (name is null) w.WriteStartArray();
        else w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round((double)p.X, 2));
        w.WriteNumberValue(Math.Round((double)p.Y, 2));
        w.WriteEndArray();
    }
}
