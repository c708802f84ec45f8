/*
 * Turns a level template into JSON text by collecting ready-made `"name": value` strings in a list
 * and joining them into one object. Write picks the fields by level kind, then hands walls,
 * bubbles and chains to their own helpers, which build on the same small formatters for numbers,
 * points and strings. Nothing is validated and no state is kept, so the text is only as valid as
 * the template given. The template's name is not written, because the loader takes it from the
 * file name.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Sorvelle;

/// <summary>
/// Writes a level template in the format of content/Levels, one that <see cref="LevelTemplateLoader"/>
/// reads back as the same level: the fields of its kind, defaults left out where the loader supplies them.
/// </summary>
public static class LevelTemplateWriter
{
    public static string Write(LevelTemplate t)
    {
        var fields = new List<string> { Field("kind", Quote(KindName(t.kind))) };
        // Normal is what the loader assumes when the field is missing, so only plusOne is written.
        if (t.mergeType == LevelMergeType.PlusOne) fields.Add(Field("mergeType", Quote("plusOne")));
        switch (t.kind)
        {
            case LevelKind.Designed:
                fields.Add(Field("targetMergeValue", Int(t.targetMergeValue)));
                break;
            case LevelKind.CodeNumber:
                fields.Add(Field("codes", Int(t.codes)));
                // Written even when there are no goals, since the loader requires the field; an
                // empty list still gives a valid empty array.
                fields.Add(Field("goals", List(t.goals.Select(g => "{" + Field("code", Int(g.code)) + ", " + Field("value", Int(g.value)) + "}"), "  ")));
                fields.Add(Field("moves", Int(t.moves)));
                fields.Add(Field("ballAmount", Int(t.ballAmount)));
                break;
            default:
                // Always written, because the loader's default depends on the kind: 30 for free,
                // 240 for freeAd.
                fields.Add(Field("ballAmount", Int(t.ballAmount)));
                break;
        }
        if (t.kind != LevelKind.Designed && t.spawnBox is { } box)
            fields.Add(Field("spawnBox", "{" + Field("center", Point(box.center)) + ", " + Field("size", Point(box.size)) + "}"));
        if (t.palette is { } palette) fields.Add(Field("palette", Quote(palette)));
        if (t.verdict is { } verdict) fields.Add(Field("verdict", Quote(verdict)));
        if (t.walls.Count > 0) fields.Add(Field("walls", List(t.walls.Select(Wall), "  ")));
        if (t.bubbles.Count > 0) fields.Add(Field("bubbles", List(t.bubbles.Select(b => Bubble(b, t.kind)), "  ")));
        if (t.chains.Count > 0) fields.Add(Field("chains", List(t.chains.Select(c => Chain(c, t.kind)), "  ")));
        return "{\n  " + string.Join(",\n  ", fields) + "\n}\n";
    }

    static string Wall(WallTemplate w) =>
        "{" + Field("from", Point(w.from)) + ", " + Field("to", Point(w.to)) + ", " + Field("thickness", Float(w.thickness)) + "}";

    static string Bubble(BubbleTemplate b, LevelKind kind)
    {
        var parts = new List<string> { Field("position", Point(b.position)), Field("mergeValue", Int(b.mergeValue)) };
        if (b.random) parts.Add(Field("random", "true"));
        // The loader reads a bubble's code only in codeNumber levels, so a code set in another
        // kind is dropped.
        if (kind == LevelKind.CodeNumber && b.code is { } code) parts.Add(Field("code", Int(code)));
        if (b.priority != 0) parts.Add(Field("priority", Int(b.priority)));
        return "{" + string.Join(", ", parts) + "}";
    }

    /// <summary>
    /// Five spaces put the bubbles under the anchor, one past the brace that List indents by four.
    /// </summary>
    static string Chain(ChainTemplate c, LevelKind kind) =>
        "{" + Field("anchor", Point(c.anchor)) + ", " + Field("path", "[" + string.Join(", ", c.path.Select(Point)) + "]") + ", "
        + Field("breakValue", Int(c.breakValue)) + ",\n     " + Field("bubbles", "[" + string.Join(", ", c.bubbles.Select(b => Bubble(b, kind))) + "]") + "}";

    /// <summary>
    /// These names must match the loader's keys exactly, including case.
    /// </summary>
    public static string KindName(LevelKind kind) => kind switch
    {
        LevelKind.Designed => "designed",
        LevelKind.CodeNumber => "codeNumber",
        LevelKind.Free => "free",
        _ => "freeAd",
    };

    /// <summary>
    /// Only the name is quoted here; the value must already be JSON text.
    /// </summary>
    static string Field(string name, string value) => Quote(name) + ": " + value;

    static string List(IEnumerable<string> items, string indent) => "[\n  " + indent + string.Join(",\n  " + indent, items) + "\n  ]";

    /// <summary>
    /// Invariant formatting matters here: a decimal comma would turn [0.5, 1] into three numbers.
    /// </summary>
    static string Point(Vector2 p) => "[" + Float(p.X) + ", " + Float(p.Y) + "]";

    /// <summary>The shortest text that reads back as the same float.</summary>
    static string Float(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    static string Quote(string s)
    {
        var text = new StringBuilder("\"");
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case < ' ': text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"); break;
                default: text.Append(c); break;
            }
        }
        return text.Append('"').ToString();
    }
}
