using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.LevelSolver.Tests;

/// <summary>
/// The editor's verdict on a shipped level opened in it is the solver command's verdict on that level
/// (the command's settings; the random-tap player plays no part in either): a fixed board, a rope, random values.
/// Every shipped level was compared once by the same check over both bundles (see docs/editor.md).
/// </summary>
public sealed class EditorVerdictTests
{
    public static TheoryData<string> Sample => new() { "Level_001", "Level_010", "Level_011" };

    [Theory]
    [MemberData(nameof(Sample))]
    public void The_editor_shows_the_solver_commands_verdict_on_a_shipped_level(string name)
    {
        var info = ShippedLevels.Load().Single(l => l.level.name == name);
        var report = LevelReport.Evaluate(info, SolverJudge.Settings);

        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-editor-verdict", Guid.NewGuid().ToString("N"));
        string command, shown;
        using (var host = new EngineHost(new EngineOptions { DataFolder = folder, Headless = true, LogToConsole = false }))
        {
            command = !report.winnable ? EditorTexts.NotWinnable
                : report.seedsTried > 1 ? EditorTexts.WinnableOnSeeds(report.shortestWin!.Value, report.seedsWon, report.seedsTried)
                : EditorTexts.Winnable(report.shortestWin!.Value);
            var session = EditorSession.Open(host, Path.Combine(host.Options.ContentRoot, LevelModel.TemplateDirPath, name + ".json"));
            shown = new SolverJudge().Judge(session.level, CancellationToken.None).text;
        }
        Directory.Delete(folder, recursive: true);

        Assert.Equal(command, shown);
    }
}
