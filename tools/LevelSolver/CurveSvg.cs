using System.Globalization;
using System.Text;

namespace BlobMerge.LevelSolver;

/// <summary>
/// The difficulty curve as an SVG picture, written by hand (no drawing library): the random-tap win rate
/// as a line over 0–1 on the left axis and the shortest win as bars in taps on the right, one step per
/// level or date, so a wall of hard levels or an easy stretch shows at a glance.
/// </summary>
public static class CurveSvg
{
    const int Height = 320, Top = 40, Bottom = 60, Left = 56, Right = 56, MinStep = 8, MaxStep = 32;
    const string RateColor = "#D9534F", TapsColor = "#8FB8E8", Ink = "#3A3346", Grid = "#E4DEEC";

    /// <summary>The picture beside a Markdown table: docs/levels.md → docs/levels-curve.svg.</summary>
    public static string PathFor(string markdownPath) =>
        Path.Combine(Path.GetDirectoryName(markdownPath) ?? "", Path.GetFileNameWithoutExtension(markdownPath) + "-curve.svg");

    public static string Levels(IReadOnlyList<LevelReport> reports) =>
        Draw("Designed levels: random-tap win rate and shortest win",
            reports.Where(r => !r.rewarded).Select(r => new Point(r.number.ToString(CultureInfo.InvariantCulture), r.randomWinRate, r.shortestWin, r.number % 10 == 1)).ToList(),
            every: 5);

    public static string Daily(IReadOnlyList<DailyReport> reports) =>
        Draw("Daily levels: random-tap win rate and shortest win",
            reports.Select(r => new Point(r.date[5..], r.report.randomWinRate, r.report.shortestWin,
                DateOnly.ParseExact(r.date, Sorvelle.DailyCalendar.Format, CultureInfo.InvariantCulture).DayOfWeek == DayOfWeek.Monday)).ToList(),
            every: 1);

    /// <summary>One level or date; <see cref="separator"/> draws a faint line before it (the start of a week).</summary>
    public readonly record struct Point(string label, double? rate, int? taps, bool separator = false);

    public static string Draw(string title, IReadOnlyList<Point> points, int every)
    {
        var step = Math.Clamp(900 / Math.Max(1, points.Count), MinStep, MaxStep);
        var width = Left + Right + step * Math.Max(1, points.Count);
        var plot = Height - Top - Bottom;
        // Whole taps on the right axis: the top is the next multiple of 4.
        var maxTaps = Math.Max(4, (points.Max(p => p.taps ?? 0) + 3) / 4 * 4);
        var s = new StringBuilder();
        s.Append(I($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{Height}\" viewBox=\"0 0 {width} {Height}\" font-family=\"sans-serif\" font-size=\"11\">\n"));
        s.Append(I($"<rect width=\"{width}\" height=\"{Height}\" fill=\"#FFFBF4\"/>\n"));
        s.Append(I($"<text x=\"{Left}\" y=\"22\" font-size=\"14\" fill=\"{Ink}\">{Escape(title)}</text>\n"));
        for (var g = 0; g <= 4; g++)
        {
            var y = Top + plot - plot * g / 4.0;
            s.Append(I($"<line x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{width - Right}\" y2=\"{y:0.#}\" stroke=\"{Grid}\"/>\n"));
            s.Append(I($"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"{RateColor}\">{g / 4.0:0.00}</text>\n"));
            s.Append(I($"<text x=\"{width - Right + 6}\" y=\"{y + 4:0.#}\" fill=\"#4F7DB3\">{maxTaps * g / 4}</text>\n"));
        }
        var line = new StringBuilder();
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var x = Left + step * (i + 0.5);
            if (p.taps is { } taps)
            {
                var h = plot * taps / (double)maxTaps;
                s.Append(I($"<rect x=\"{x - step * 0.35:0.#}\" y=\"{Top + plot - h:0.#}\" width=\"{step * 0.7:0.#}\" height=\"{h:0.#}\" fill=\"{TapsColor}\" stroke=\"none\"><title>{Escape(p.label)}: {taps} taps</title></rect>\n"));
            }
            if (p.rate is { } rate) line.Append(line.Length == 0 ? "M" : " L").Append(I($"{x:0.#},{Top + plot - plot * rate:0.#}"));
            if (i % every == 0)
                s.Append(I($"<text x=\"{x:0.#}\" y=\"{Top + plot + 16}\" text-anchor=\"middle\" font-size=\"9\" fill=\"{Ink}\">{Escape(p.label)}</text>\n"));
            if (p.separator)
                s.Append(I($"<line x1=\"{x - step / 2.0:0.#}\" y1=\"{Top}\" x2=\"{x - step / 2.0:0.#}\" y2=\"{Top + plot}\" stroke=\"{Grid}\" stroke-dasharray=\"3 3\"/>\n"));
        }
        if (line.Length > 0) s.Append(I($"<path d=\"{line}\" fill=\"none\" stroke=\"{RateColor}\" stroke-width=\"2\"/>\n"));
        s.Append(I($"<text x=\"{Left}\" y=\"{Height - 8}\" fill=\"{RateColor}\">— random-tap win rate (left)</text>\n"));
        s.Append(I($"<text x=\"{width - Right}\" y=\"{Height - 8}\" text-anchor=\"end\" fill=\"#4F7DB3\">■ shortest win in taps (right)</text>\n"));
        s.Append("</svg>\n");
        return s.ToString();
    }

    static string I(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
