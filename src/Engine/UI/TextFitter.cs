using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// Fits lines of text into a box: first the size shrinks (down to a smallest share), and when even that
/// is too wide the lines wrap, at the largest size whose wrapped lines fit. Lines break at spaces, and
/// between Chinese and Japanese characters, which need none; a line never starts with closing
/// punctuation ("。", "、", "」", a small kana …) nor ends with an opening bracket. A no-break space holds
/// its neighbours together.
/// </summary>
public static class TextFitter
{
    /// <summary>Sizes tried when wrapping, as steps between the full and the smallest size.</summary>
    const int WrapSteps = 8;

    const float Slack = 0.5f;

    public static (List<List<TextRun>> Lines, float Size) Fit(List<List<TextRun>> lines, ITextMeasurer measurer, Font font, float fontSize,
        float minScale, float lineHeightPerSize, Vector2 box, out bool overflows)
    {
        var minSize = fontSize * Math.Clamp(minScale, 0.05f, 1f);
        var widest = Widest(lines, measurer, font, fontSize);
        var size = fontSize;
        if (widest > box.X + Slack) size = fontSize * box.X / widest;
        if (box.Y > 0 && lines.Count * size * lineHeightPerSize > box.Y + Slack) size = box.Y / (lines.Count * lineHeightPerSize);
        if (size >= minSize)
        {
            overflows = false;
            return (lines, size);
        }
        for (var step = 0; step <= WrapSteps; step++)
        {
            var s = fontSize - (fontSize - minSize) * step / WrapSteps;
            var wrapped = Wrap(lines, measurer, font, s, box.X);
            if (Fits(wrapped, measurer, font, s, lineHeightPerSize, box))
            {
                overflows = false;
                return (wrapped, s);
            }
        }
        var smallest = Wrap(lines, measurer, font, minSize, box.X);
        overflows = !Fits(smallest, measurer, font, minSize, lineHeightPerSize, box);
        return (smallest, minSize);
    }

    static bool Fits(List<List<TextRun>> lines, ITextMeasurer measurer, Font font, float size, float lineHeightPerSize, Vector2 box) =>
        Widest(lines, measurer, font, size) <= box.X + Slack && (box.Y <= 0 || lines.Count * size * lineHeightPerSize <= box.Y + Slack);

    static float Widest(List<List<TextRun>> lines, ITextMeasurer measurer, Font font, float size)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            var width = 0f;
            foreach (var run in line) width += measurer.MeasureWidth(font, run.Text, size);
            widest = MathF.Max(widest, width);
        }
        return widest;
    }

    /// <summary>Each line broken, greedily, into lines no wider than <paramref name="width"/> where it can be.</summary>
    public static List<List<TextRun>> Wrap(List<List<TextRun>> lines, ITextMeasurer measurer, Font font, float size, float width)
    {
        var result = new List<List<TextRun>>();
        foreach (var line in lines) WrapLine(line, measurer, font, size, width, result);
        return result;
    }

    static void WrapLine(List<TextRun> line, ITextMeasurer measurer, Font font, float size, float width, List<List<TextRun>> result)
    {
        var text = string.Concat(line.Select(r => r.Text));
        var colors = new Color[text.Length];
        var at = 0;
        foreach (var run in line)
            for (var i = 0; i < run.Text.Length; i++) colors[at++] = run.Color;

        var start = 0;
        while (start < text.Length)
        {
            // The longest piece from start that ends at a break and fits; at least one unbreakable piece.
            var end = -1;
            for (var i = start + 1; i <= text.Length; i++)
            {
                if (i < text.Length && !CanBreakBefore(text, i)) continue;
                var piece = text.AsSpan(start, i - start).TrimEnd(' ');
                if (end >= 0 && measurer.MeasureWidth(font, piece, size) > width + Slack) break;
                end = i;
            }
            result.Add(Runs(text, colors, start, end));
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
        if (text.Length == 0) result.Add([]);
    }

    static List<TextRun> Runs(string text, Color[] colors, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        var runs = new List<TextRun>();
        var from = start;
        for (var i = start + 1; i <= end; i++)
            if (i == end || colors[i] != colors[from])
            {
                runs.Add(new TextRun(text[from..i], colors[from]));
                from = i;
            }
        return runs;
    }

    /// <summary>Whether a line may end before <paramref name="index"/>.</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        if (index <= 0 || index >= text.Length) return false;
        char before = text[index - 1], after = text[index];
        if (after == ' ') return false;
        if (before == ' ') return true;
        if (NoLineStart.Contains(after) || NoLineEnd.Contains(before)) return false;
        return BreaksAround(before) || BreaksAround(after);
    }

    // Closing punctuation and small kana never begin a line; opening brackets never end one.
    const string NoLineStart = "、。，．・：；？！ー」』）】〕〉》〟’”々ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ…‥!?),.:;%〜～";
    const string NoLineEnd = "「『（【〔〈《〝‘“(";

    /// <summary>Chinese and Japanese characters take a line break on either side; Korean, like Latin, breaks at spaces.</summary>
    static bool BreaksAround(char c) =>
        c is >= '\u3000' and <= '\u30FF' // punctuation, kana
            or >= '\u3400' and <= '\u4DBF' // ideographs, extension A
            or >= '\u4E00' and <= '\u9FFF' // ideographs
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFF00' and <= '\uFF60' // full-width forms
            or >= '\u31F0' and <= '\u31FF';
}
