using BlobMerge.Engine;

namespace Olvane;

/// <summary>Save-file names relative to the game's data folder, and the check that a path stays inside it.</summary>
public static class SaveDataPathUtil
{
    public static string GetFolderPath() => EngineHost.Current.Device.DataFolder;

    public static string MakeFullPath(string relativePath) => Path.Combine(GetFolderPath(), relativePath);

    /// <summary>
    /// The path's canonical form when it lies inside the data folder (links along the way followed);
    /// throws <see cref="UnauthorizedAccessException"/> otherwise, so a crafted name cannot write elsewhere.
    /// </summary>
    public static string CheckInsideDataFolder(string path)
    {
        var root = Canonical(GetFolderPath());
        var full = Canonical(path);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full.StartsWith(prefix, StringComparison.Ordinal)) return full;
        Log.Error($"Refused a file outside the data folder: '{path}'");
        throw new UnauthorizedAccessException($"'{path}' lies outside the data folder.");
    }

    /// <summary>The full path with every existing link along it resolved.</summary>
    static string Canonical(string path)
    {
        var full = Path.GetFullPath(path);
        var parts = new Stack<string>();
        var current = full;
        // Walk up to the deepest part that exists, resolve it, then put the rest back.
        while (!Directory.Exists(current) && !File.Exists(current))
        {
            var parent = Path.GetDirectoryName(current);
            if (parent is null) return full;
            parts.Push(Path.GetFileName(current));
            current = parent;
        }
        var resolved = Resolve(current);
        foreach (var part in parts) resolved = Path.Combine(resolved, part);
        return resolved;
    }

    static string Resolve(string existing)
    {
        var parent = Path.GetDirectoryName(existing);
        var head = parent is null ? existing : Path.Combine(Resolve(parent), Path.GetFileName(existing));
        FileSystemInfo info = Directory.Exists(head) ? new DirectoryInfo(head) : new FileInfo(head);
        return info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target ? Path.GetFullPath(target.FullName) : head;
    }
}
