using System.Globalization;
using System.Text;

using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>The level table as Markdown, for docs/levels.md: one row per level in play order, then the bonus levels.</summary>
public static class LevelTable
{
    public static string Markdown(IReadOnlyList<LevelReport> reports, SolveSettings settings, string curveFile)
    {
        var s = new StringBuilder();
        s.AppendLine("# Levels");
        s.AppendLine();
        s.AppendLine("Written by `dotnet run -c Release --project tools/LevelSolver -- --all --docs docs/levels.md`; do not edit by hand.");
        s.AppendLine();
        s.AppendLine("Every level is played headless through the real game. *Won* counts the seeds the solver won (a board");
        s.AppendLine($"that the seed changes is tried on {settings.Seeds} seeds and must be won on all but one); *shortest* is the");
        s.AppendLine("fewest taps of a win found on seed 1 and *first taps* how many of its distinct first taps lead to a win;");
        s.AppendLine($"*random* is the win rate of a player who taps any mergeable bubble once the board rests ({settings.RandomTries} seeded tries).");
        s.AppendLine();
        s.AppendLine($"![Difficulty curve of the designed levels]({curveFile})");
        s.AppendLine();
        Section(s, "Designed levels", reports.Where(r => !r.rewarded).ToList());
        Section(s, "Bonus levels", reports.Where(r => r.rewarded).ToList());
        return s.ToString();
    }

    static void Section(StringBuilder s, string title, List<LevelReport> rows)
    {
        s.AppendLine("## " + title);
        s.AppendLine();
        s.AppendLine("| # | level | mechanic | board | won | shortest | first taps | random | curve |");
        s.AppendLine("|---:|---|---|---|---:|---:|---:|---:|---|");
        foreach (var r in rows)
        {
            var rate = r.randomWinRate;
            s.Append(CultureInfo.InvariantCulture, $"| {r.number} | {r.name} | {Escape(r.note)} | {r.board} | ")
                .Append(r.error is null ? $"{r.seedsWon}/{r.seedsTried}" : "error")
                .Append(" | ").Append(r.shortestWin?.ToString(CultureInfo.InvariantCulture) ?? "–")
                .Append(CultureInfo.InvariantCulture, $" | {r.winningFirstTaps}/{r.firstTaps} | ")
                .Append(rate is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) : "–")
                .Append(" | ").Append(rate is { } bar ? new string('█', (int)Math.Round(bar * 20)) : "")
                .AppendLine(" |");
        }
        s.AppendLine();
    }

    static string Escape(string text) => text.Replace("|", "\\|").Replace("\n", " ");
}
