using System.Diagnostics;
using System.Globalization;

namespace BlobMerge.App;

/// <summary>
/// The fresh data folders replays run in, under the temporary folder, each named after the process that
/// owns it. A replay removes its own at the end; one that crashed or was killed cannot, so each new
/// replay removes the folders whose owner is gone, and never one of a replay still running beside it.
/// </summary>
public static class ReplayFolders
{
    public static string Root => Path.Combine(Path.GetTempPath(), "blobmerge-replay");

    /// <summary>Removes the folders of replays that are gone, then makes one for this process.</summary>
    public static string Create()
    {
        RemoveOrphans();
        var folder = Path.Combine(Root, $"{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The process that made <paramref name="folder"/>, or null for a folder these names do not make.</summary>
    public static int? Owner(string folder)
    {
        var name = Path.GetFileName(folder);
        var dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    static void RemoveOrphans()
    {
        string[] folders;
        try { folders = Directory.GetDirectories(Root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var folder in folders)
        {
            // A reused process number only keeps a folder a little longer.
            if (Owner(folder) is not { } pid || IsRunning(pid)) continue;
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
