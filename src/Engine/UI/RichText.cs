namespace BlobMerge.Engine.UI;

/// <summary>A piece of one line drawn in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Splits text into lines of coloured runs. Understands "\n" and nested <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>
/// (also #RRGGBBAA); any other tag, or a colour that does not parse, stays as literal text.
/// </summary>
public static class RichText
{
    public static List<List<TextRun>> Parse(string text, Color baseColor, bool rich = true)
    {
        var lines = new List<List<TextRun>> { new() };
        var colors = new Stack<Color>();
        colors.Push(baseColor);
        var current = new System.Text.StringBuilder();

        void Flush()
        {
            if (current.Length == 0) return;
            lines[^1].Add(new TextRun(current.ToString(), colors.Peek()));
            current.Clear();
        }

        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush();
                lines.Add(new List<TextRun>());
                continue;
            }
            if (ch == '\r') continue;
            if (rich && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)
                        && Color.TryParseHex(tag[6..].Trim('"'), out var c))
                    {
                        Flush();
                        colors.Push(c * new Color(1, 1, 1, baseColor.A));
                        i = close;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 1)
                    {
                        Flush();
                        colors.Pop();
                        i = close;
                        continue;
                    }
                }
            }
            current.Append(ch);
        }
        Flush();
        return lines;
    }

    /// <summary>The text without the colour tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text) =>
        string.Join('\n', Parse(text, Color.White).Select(line => string.Concat(line.Select(r => r.Text))));
}
