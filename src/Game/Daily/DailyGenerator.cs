using System.Numerics;
using System.Text;
using System.Text.Json;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Makes a date's candidate level from a seed, out of the game's own mechanics: designed boards on the
/// V, ropes, code-number goals with move limits, and refills. The weekday sets the kind and how hard it
/// is, Monday easiest. The answer is template text that the game's loader checks like any level file.
/// A change of what this makes for a seed must raise <see cref="Version"/>: stored days keep their own
/// template, so only days not yet played follow the new version.
/// </summary>
public static class DailyGenerator
{
    public const int Version = 1;

    /// <summary>The grid bubbles start on: seven columns across the board, rows clear of the V and of each other.</summary>
    static readonly float[] Columns = [-4.2f, -2.8f, -1.4f, 0f, 1.4f, 2.8f, 4.2f];
    static readonly float[] Rows = [3.2f, 4.55f, 5.9f];

    /// <summary>Where a rope's bubble hangs and where its rope is pinned, above the grid.</summary>
    const float RopeBubbleY = 7.4f, RopeAnchorY = 10.8f;

    /// <summary>What each weekday plays, Monday first.</summary>
    public static readonly DailyKind[] Week =
    [
        DailyKind.Designed, DailyKind.Designed, DailyKind.Rope, DailyKind.Codes,
        DailyKind.Refills, DailyKind.Ropes, DailyKind.CodesHard,
    ];

    public static DailyKind KindOf(DateOnly date) => Week[DailyCalendar.Difficulty(date)];

    /// <summary>
    /// The fewest taps of the win the proof finds that a day's level may have: a board won by one tap is no
    /// puzzle, and the weekend asks for a longer line.
    /// </summary>
    public static int MinTaps(DateOnly date) => DailyCalendar.Difficulty(date) >= 5 ? 3 : 2;

    /// <summary>The template text for <paramref name="date"/> from <paramref name="seed"/>.</summary>
    public static string Generate(DateOnly date, int seed)
    {
        var random = new GameRandom(seed);
        var difficulty = DailyCalendar.Difficulty(date);
        var json = new StringBuilder();
        using (var w = new Utf8JsonStreamWriter(json))
        {
            switch (KindOf(date))
            {
                case DailyKind.Designed: Designed(w.Writer, random, difficulty, ropes: 0); break;
                case DailyKind.Rope: Designed(w.Writer, random, difficulty, ropes: 1); break;
                case DailyKind.Ropes: Designed(w.Writer, random, difficulty, ropes: 2); break;
                case DailyKind.Codes: PlacedCodes(w.Writer, random, bubbles: 14, goals: 1, moves: 4, share: 0.7f); break;
                case DailyKind.CodesHard: PlacedCodes(w.Writer, random, bubbles: 21, goals: 2, moves: 3, share: 0.6f); break;
                case DailyKind.Refills: Refills(w.Writer, random); break;
            }
        }
        return json.ToString();
    }

    /// <summary>
    /// Values 1 to 3 on the grid in the V (and hanging from ropes); the target is a share of their sum that
    /// grows through the week, so later days need more of the board merged in the right order.
    /// </summary>
    static void Designed(Utf8JsonWriter w, GameRandom random, int difficulty, int ropes)
    {
        var count = 6 + difficulty / 2 + random.Range(0, 2);
        const int maxValue = 3;
        var cells = PickCells(random, count, rows: ropes > 0 ? 2 : 3);
        var values = cells.Select(_ => random.RangeInclusive(1, maxValue)).ToList();
        var ropeColumns = PickColumns(random, ropes);
        var ropeValues = ropeColumns.Select(_ => random.RangeInclusive(1, 2)).ToList();
        var sum = values.Sum() + ropeValues.Sum();
        var share = 0.3f + 0.03f * difficulty + random.Range(0f, 0.08f);
        // Above what any one group of equal values could make at once, so no board is won by its first tap.
        var oneTap = values.Concat(ropeValues).GroupBy(v => v).Max(g => g.Key * g.Count());
        var target = Math.Max(oneTap + 1, (int)MathF.Round(share * sum));
        w.WriteStartObject();
        w.WriteString("kind", "designed");
        w.WriteNumber("targetMergeValue", Math.Min(target, sum));
        WriteV(w);
        w.WriteStartArray("bubbles");
        for (var i = 0; i < cells.Count; i++) WriteBubble(w, cells[i], values[i], null);
        w.WriteEndArray();
        WriteRopes(w, ropeColumns, ropeValues);
        w.WriteEndObject();
    }

    /// <summary>
    /// Code numbers placed on the grid, no refills: each goal asks a code to reach a share of what its
    /// bubbles hold, within a few merges.
    /// </summary>
    static void PlacedCodes(Utf8JsonWriter w, GameRandom random, int bubbles, int goals, int moves, float share)
    {
        const int codes = 3;
        var cells = PickCells(random, bubbles, rows: 3);
        var placed = cells.Select(c => (cell: c, value: random.RangeInclusive(1, 3), code: random.Range(0, codes))).ToList();
        // A goal only for a code with bubbles enough to merge; a candidate without one is left to the next seed.
        var goalCodes = Enumerable.Range(0, codes).OrderBy(_ => random.NextUInt())
            .Where(code => placed.Count(p => p.code == code) >= 3).Take(goals).ToList();
        // Never no goal at all: that level would be won before the first tap; the loader refuses an impossible one.
        if (goalCodes.Count == 0) goalCodes.Add(0);
        w.WriteStartObject();
        w.WriteString("kind", "codeNumber");
        w.WriteNumber("codes", codes);
        w.WriteStartArray("goals");
        foreach (var code in goalCodes)
        {
            var sum = placed.Where(p => p.code == code).Sum(p => p.value);
            var most = placed.Where(p => p.code == code).Select(p => p.value).DefaultIfEmpty(0).Max();
            w.WriteStartObject();
            w.WriteNumber("code", code);
            w.WriteNumber("value", Math.Clamp((int)MathF.Round(share * sum), most + 1, Math.Max(most + 1, sum)));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("moves", moves);
        w.WriteNumber("ballAmount", 0);
        WriteSpawnBox(w);
        WriteV(w);
        w.WriteStartArray("bubbles");
        foreach (var p in placed) WriteBubble(w, p.cell, p.value, p.code);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Spawned bubbles that refill after each merge: two goals of their own codes within the moves.</summary>
    static void Refills(Utf8JsonWriter w, GameRandom random)
    {
        var first = random.Range(0, 3);
        var second = (first + 1 + random.Range(0, 2)) % 3;
        w.WriteStartObject();
        w.WriteString("kind", "codeNumber");
        w.WriteNumber("codes", 3);
        w.WriteStartArray("goals");
        foreach (var (code, value) in new[] { (first, random.RangeInclusive(7, 9)), (second, random.RangeInclusive(6, 8)) })
        {
            w.WriteStartObject();
            w.WriteNumber("code", code);
            w.WriteNumber("value", value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("moves", 6 + random.Range(0, 2));
        w.WriteNumber("ballAmount", 26 + random.Range(0, 5));
        WriteSpawnBox(w);
        w.WriteEndObject();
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

    /// <summary>A JSON writer into a string builder: one line, as the record stores it.</summary>
    sealed class Utf8JsonStreamWriter : IDisposable
    {
        readonly StringBuilder _target;
        readonly MemoryStream _stream = new();

        public Utf8JsonStreamWriter(StringBuilder target)
        {
            _target = target;
            Writer = new Utf8JsonWriter(_stream);
        }

        public Utf8JsonWriter Writer { get; }

        public void Dispose()
        {
            Writer.Dispose();
            _target.Append(Encoding.UTF8.GetString(_stream.ToArray()));
        }
    }
}
