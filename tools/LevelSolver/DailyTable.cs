using System.Globalization;
using System.Text;
using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>The daily table as Markdown, for docs/daily-levels.md: one row per date.</summary>
public static class DailyTable
{
    public static string Markdown(IReadOnlyList<DailyReport> days, SolveSettings settings, string curveFile)
    {
        var s = new StringBuilder();
        s.AppendLine("# Daily levels");
        s.AppendLine();
        s.AppendLine(CultureInfo.InvariantCulture,
            $"Written by `dotnet run -c Release --project tools/LevelSolver -- --daily {days[0].date}..{days[^1].date} --docs docs/daily-levels.md`; do not edit by hand.");
        s.AppendLine();
        s.AppendLine("Each date's level as the game makes it: the weekday's board, its goals set to the weekday's band of");
        s.AppendLine($"random-tap wins over the first {DailyDifficulty.Tries} tries, then the proof; the next seed while a candidate does not fit.");
        s.AppendLine("*Seeds tried* counts the candidates up to the one offered and *made in* the time that took in this run,");
        s.AppendLine("beside the other dates' workers (`bench -- daily` measures it alone on one core); the other columns are");
        s.AppendLine($"those of `docs/levels.md` ({settings.RandomTries} random-tap tries, the first {DailyDifficulty.Tries} of them those the goals were set by).");
        s.AppendLine("Monday's level is one most careless players win, Sunday's one few do. See `docs/daily.md` for the rules.");
        s.AppendLine();
        s.AppendLine(CultureInfo.InvariantCulture, $"![Difficulty curve of the daily levels]({curveFile})");
        s.AppendLine();
        s.AppendLine("| date | day | kind | board | seeds tried | made in | won | shortest | random |");
        s.AppendLine("|---|---|---|---|---:|---:|---:|---:|---:|");
        foreach (var d in days)
        {
            var r = d.report;
            var day = DateOnly.ParseExact(d.date, DailyCalendar.Format, CultureInfo.InvariantCulture).DayOfWeek.ToString()[..3];
            s.Append(CultureInfo.InvariantCulture, $"| {d.date} | {day} | {d.kind} | {r.board} | {d.seedsTried} | {d.generateMs:0} ms | ")
                .Append(r.error is null ? $"{r.seedsWon}/{r.seedsTried}" : "error")
                .Append(" | ").Append(r.shortestWin?.ToString(CultureInfo.InvariantCulture) ?? "–")
                .Append(" | ").Append(r.randomWinRate is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) : "–")
                .AppendLine(" |");
        }
        return s.ToString();
    }
}
