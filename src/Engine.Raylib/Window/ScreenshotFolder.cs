namespace BlobMerge.Engine.Raylib;

/// <summary>Makes sure a screenshot has a folder to go to, reporting clearly when it cannot have one.</summary>
public static class ScreenshotFolder
{
    /// <summary>Creates the folder of <paramref name="path"/> if needed; false, with a logged error, when it cannot.</summary>
    public static bool TryCreate(string path, Logger log)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null) return true;
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Cannot create the folder '{folder}' for the screenshot: {e.Message}");
            return false;
        }
    }
}
