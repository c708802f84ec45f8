using System.Text;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Levels players make: template files under levels/ in the data folder, in the format of content/Levels.
/// Their template names carry <see cref="NamePrefix"/>, so records keyed by a template name (retry counts)
/// never mix a player's level with a shipped one of the same file name.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";
    public const string NamePrefix = "My_";
    public const string DefaultPalette = "Palettes/Classic";

    /// <summary>Far beyond the largest level the loader takes (100 bubbles, 64 walls): anything bigger is not a level.</summary>
    public const int MaxFileBytes = 256 * 1024;

    const int MaxStemLength = 40;
    const int MaxListed = 500;
    const int MaxProblemsShown = 2;

    public static string Folder(EngineHost host) => Path.Combine(host.Device.DataFolder, FolderName);

    public static string PathOf(EngineHost host, string stem) => Path.Combine(Folder(host), stem + ".json");

    /// <summary>The file name a level is saved under: letters, digits, '-' and '_' of the given name, never empty.</summary>
    public static string SafeStem(string name)
    {
        var stem = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').Take(MaxStemLength).ToArray());
        return stem.Length > 0 ? stem : "level";
    }

    public static string TemplateName(string filePath) => NamePrefix + SafeStem(Path.GetFileNameWithoutExtension(filePath));

    /// <summary>The first "level-N" not saved yet.</summary>
    public static string NewStem(EngineHost host)
    {
        for (var n = 1; ; n++)
            if (!File.Exists(PathOf(host, "level-" + n))) return "level-" + n;
    }

    /// <summary>The saved levels' file names without extension, in name order.</summary>
    public static IReadOnlyList<string> List(EngineHost host)
    {
        var folder = Folder(host);
        if (!Directory.Exists(folder)) return [];
        try
        {
            return Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(s => s == SafeStem(s)).Order(StringComparer.OrdinalIgnoreCase).Take(MaxListed).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"The saved levels in {folder} cannot be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>A template file anywhere, read by the game's loader under its player name; never throws for a bad file.</summary>
    public static LevelFileResult Read(string path)
    {
        byte[]? bytes;
        string problem;
        try { bytes = SafeFile.ReadRegular(path, MaxFileBytes, out problem); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LevelFileResult.Fail($"{Path.GetFileName(path)} cannot be read: {e.Message}");
        }
        if (bytes is null) return LevelFileResult.Fail($"{Path.GetFileName(path)} {problem}");
        if (SafeFile.DecodeUtf8(bytes) is not { } text) return LevelFileResult.Fail($"{Path.GetFileName(path)} is not UTF-8 text");
        return Parse(TemplateName(path), text);
    }

    /// <summary>Level text read by the loader; the problem names the first faults the loader found.</summary>
    public static LevelFileResult Parse(string templateName, string text)
    {
        var level = LevelTemplateLoader.Parse(templateName + ".json", text, out var errors);
        if (level is not null) return LevelFileResult.Ok(level);
        var shown = errors.Take(MaxProblemsShown).Select(e => e.StartsWith(templateName + ".json: ", StringComparison.Ordinal) ? e[(templateName.Length + 7)..] : e);
        return LevelFileResult.Fail(string.Join("; ", shown) + (errors.Count > MaxProblemsShown ? $" (and {errors.Count - MaxProblemsShown} more)" : ""));
    }

    /// <summary>
    /// Writes the level to <paramref name="path"/> atomically (a temporary file, synced, renamed over the old
    /// one). Only a level the loader reads back is written; the answer is the problem, or null when saved.
    /// </summary>
    public static string? Save(string path, LevelTemplate level)
    {
        var text = LevelTemplateWriter.Write(level);
        if (Parse(TemplateName(path), text) is { problem: { } problem }) return problem;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            SafeFile.SyncFolder(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return $"{Path.GetFileName(path)} cannot be written: {e.Message}";
        }
    }
}
