using System.Reflection;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The level bundles, templates and palettes the game was built with, kept inside the program. A shipped
/// file that is missing from the content folder, cannot be read or is not the file the game shipped
/// (a damaged install: a cut-off bundle, a level with a bubble or wall changed) is read from here
/// instead, with a line naming it, so no damaged file costs the player a level or leaves one that cannot
/// be won. Files the game did not ship (new levels, test boards) come from the content folder alone.
/// </summary>
public static class BuiltInLevelFiles
{
    const string Prefix = "content/";

    static readonly Assembly Game = typeof(BuiltInLevelFiles).Assembly;

    /// <summary>The shipped text of a content file ("Levels/Level_001.json"), or null when the game shipped no such file.</summary>
    public static string? Text(string file)
    {
        using var stream = Game.GetManifestResourceStream(Prefix + file.Replace('\\', '/'));
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimStart('\uFEFF');
    }

    /// <summary>
    /// The text of a level file from the content folder, or the shipped copy when the folder's file is
    /// missing, unreadable or differs from it: then <paramref name="problemsOf"/> names what is wrong with
    /// the folder's text (logged first, so an author sees the field), and a line says the copy is played.
    /// Null when neither exists.
    /// </summary>
    public static string? Load(string file, Func<string, IEnumerable<string>>? problemsOf = null)
    {
        var host = EngineHost.Current;
        var text = host.Resources.LoadText(file);
        var shipped = Text(file);
        if (shipped is null || text == shipped) return text;
        if (text is not null && problemsOf is not null)
            foreach (var problem in problemsOf(text)) host.Log.Error(problem);
        host.Log.Warning(text is null
            ? $"{file} is missing or cannot be read; the copy built into the game is played."
            : $"{file} is not the file the game shipped (damaged or changed); the copy built into the game is played.");
        return shipped;
    }
}
