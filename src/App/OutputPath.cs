namespace BlobMerge.App;

/// <summary>
/// Checks a file the run will write at its end (a screenshot, a recording) before the run starts, so a
/// bad path costs a message instead of a played session. Nothing is created but a probe, removed at once.
/// </summary>
public static class OutputPath
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return $"'{path}' is a folder";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null) return $"'{path}' names no file";
        if (!Directory.Exists(folder))
            return File.Exists(folder) ? $"'{folder}' is a file, not a folder" : $"the folder '{folder}' does not exist";
        // Permission bits do not tell: root may write anywhere but on a read-only mount or in /proc.
        var probe = Path.Combine(folder, $".blobmerge-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        if (Fails(() => new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) is { } cause)
            return $"the folder '{folder}' cannot be written ({cause})";
        if (File.Exists(path) && Fails(() => new FileStream(path, FileMode.Open, FileAccess.Write)) is { } why)
            return $"'{path}' cannot be written ({why})";
        return null;
    }

    static string? Fails(Func<FileStream> open)
    {
        try
        {
            open().Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
