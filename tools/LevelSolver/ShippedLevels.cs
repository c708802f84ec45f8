/*
 * Lists the levels of both bundles with a short description of each board. Load gives Read a
 * throwaway data folder; Read starts a headless host there, walks the designed bundle and then the
 * bonus one, and loads each level's template to describe it and to learn whether the seed changes
 * it. The host is disposed when Read returns, before Load deletes the folder.
 */
using System.Text;
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>The designed and the bonus bundle's levels in play order, read through the game's own loaders.</summary>
public static class ShippedLevels
{
    public static List<LevelInfo> Load()
    {
        // The random folder name keeps runs at the same time apart, and the host away from a
        // player's own data.
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-solver", Guid.NewGuid().ToString("N"));
        try { return Read(folder); }
        finally
        {
            // Cleaning up is best effort: an IOException here must not replace the result, or the
            // exception already on its way out of Read.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static List<LevelInfo> Read(string folder)
    {
        using var host = new EngineHost(new EngineOptions { DataFolder = folder, Headless = true, LogToConsole = false });
        var problems = new List<string>();
        // Everything logged above Info is gathered so that the exceptions below can say why a
        // bundle or template did not load.
        host.Log.MessageLogged += m => { if (m.Type != LogType.Info) problems.Add(m.Text); };
        var result = new List<LevelInfo>();
        // Designed comes first because the order of this array is the order of the returned list.
        foreach (var (bundleName, rewarded) in new[] { (ABTest.defaultLevelBundleName, false), (ABTest.rewardedLevelBundleName, true) })
        {
            var bundle = LevelBundle.Load(bundleName) ?? throw new InvalidDataException($"{bundleName} does not load: {string.Join("; ", problems)}");
            for (var i = 0; i < bundle.levels.Count; i++)
            {
                var model = bundle.levels[i];
                var template = LevelTemplateLoader.Load(model.templatePath)
                               ?? throw new InvalidDataException($"{model.templatePath} does not load: {string.Join("; ", problems)}");
                var level = rewarded ? LevelRef.Bonus(i, model.templateName) : LevelRef.Designed(i, model.templateName);
                // The reference keeps the zero-based index within its bundle, while the number
                // shown to readers starts at 1, so index 0 becomes level 1. Numbering starts again
                // for the bonus bundle.
                result.Add(new LevelInfo(level, i + 1, Encoding.UTF8.GetString(model.TextBytesForEditorMemo), Describe(template), LevelSolve.VariesWithSeed(template)));
            }
        }
        return result;
    }

    /// <summary>What the board holds, in a few words: its kind and gimmicks.</summary>
    public static string Describe(LevelTemplate t)
    {
        var parts = new List<string>();
        var placed = t.AllBubbles.Count();
        if (t.kind == LevelKind.CodeNumber)
        {
            parts.Add($"{t.codes} codes");
            // One free goal is enough to replace the goal count, and the first free goal supplies
            // the value shown.
            parts.Add(t.goals.Any(g => g.isFree) ? $"any code to {t.goals.First(g => g.isFree).value}"
                : $"{t.goals.Count} goal{(t.goals.Count == 1 ? "" : "s")}");
            // Zero moves means no limit, and a refill amount is mentioned only when moves are
            // limited. With 4 codes, 2 goals, 12 moves and a ball amount of 30 the text reads "4
            // codes, 2 goals, 12 moves, refills to 30".
            parts.Add(t.moves > 0 ? $"{t.moves} moves" : "no move limit");
            if (t.moves > 0 && t.ballAmount > 0) parts.Add($"refills to {t.ballAmount}");
        }
        else
        {
            parts.Add($"target {t.targetMergeValue}");
            parts.Add($"{placed} bubbles");
            if (t.AllBubbles.Any(b => b.random)) parts.Add("random values");
        }
        // Exactly two walls are described as a V; any other number above zero is given as a count.
        if (t.walls.Count > 0) parts.Add(t.walls.Count == 2 ? "V" : $"{t.walls.Count} walls");
        if (t.chains.Count > 0) parts.Add(t.chains.Count == 1 ? "rope" : $"{t.chains.Count} ropes");
        if (t.mergeType == LevelMergeType.PlusOne) parts.Add("plus one");
        return string.Join(", ", parts);
    }
}
