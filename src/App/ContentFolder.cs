using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace BlobMerge.App;

/// <summary>
/// The content folder is checked before anything starts: without it every screen fails on its own
/// (no shader, no levels, no town), a dozen errors and a run that looks like it worked.
/// </summary>
public static class ContentFolder
{
    /// <summary>Why the folder cannot be used, or null when it can.</summary>
    public static string? Problem(string root)
    {
        if (!Directory.Exists(root))
            return $"the game's content folder '{root}' is missing (it ships beside the program, in 'content')";
        try
        {
            _ = Directory.EnumerateFileSystemEntries(root).Any();
            // Every run draws text, so the font's character list is read by every run.
            var probe = Path.Combine(root, Font.CharactersPath);
            if (SafeFile.ReadRegular(probe, ResourceStore.MaxFileBytes, out var problem) is null)
                return $"the game's content folder '{root}' is incomplete: '{Font.CharactersPath}' {problem}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the game's content folder '{root}' cannot be read: {e.Message}";
        }
        return null;
    }
}
