/*
 * Holds the table of release targets and derives their archive names, top folders and executable
 * files from it. The Rid is both the name accepted on the command line and the runtime passed to
 * dotnet publish.
 */
namespace BlobMerge.Release;

/// <summary>What differs between the platforms a release is built for.</summary>
sealed record Platform(string Rid, string Executable, string NativeRaylib, string Runtime, bool Zip)
{
    public static readonly IReadOnlyList<Platform> All =
    [
        new("linux-x64", "BlobMerge", "libraylib.so", "libcoreclr.so", Zip: false),
        new("win-x64", "BlobMerge.exe", "raylib.dll", "coreclr.dll", Zip: true),
        new("osx-x64", "BlobMerge", "libraylib.dylib", "libcoreclr.dylib", Zip: false),
        new("osx-arm64", "BlobMerge", "libraylib.dylib", "libcoreclr.dylib", Zip: false),
    ];

    /// <summary>
    /// Decides whether the desktop files are staged and later required.
    /// </summary>
    public bool IsLinux => Rid.StartsWith("linux", StringComparison.Ordinal);

    public string ArchiveName(string version) => $"BlobMerge-{version}-{Rid}{(Zip ? ".zip" : ".tar.gz")}";

    /// <summary>
    /// The archive's name without its extension; packing and checking both use it, so they agree on
    /// the folder.
    /// </summary>
    public string TopFolder(string version) => $"BlobMerge-{version}-{Rid}";

    /// <summary>Files that must keep their executable bit when unpacked.</summary>
    public bool IsExecutable(string relative) => !Zip && relative is "BlobMerge" or "createdump" or "install.sh";
}
