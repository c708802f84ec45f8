/*
 * Writes a staged folder as a tar.gz or a zip, with all entries under one top folder. Both writers
 * take their files from Files, in a fixed order, and name them through Relative, with forward
 * slashes. Times and modes come from constants here and not from the disk, so the machine that
 * packs does not show in them. Only the tar has entries for directories, so an empty folder is
 * lost in a zip.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace BlobMerge.Release;

/// <summary>
/// Packs a staged folder under one top folder: a gzipped tar that keeps each file's mode (the
/// executables stay executable when unpacked), or a zip for Windows.
/// </summary>
static class Archive
{
    /// <summary>
    /// The predicate receives the path relative to the folder, with forward slashes and without the
    /// top name. An existing archive is overwritten.
    /// </summary>
    public static void TarGz(string folder, string topName, string archive, Func<string, bool> executable)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        // The usings close in reverse order, which matters: the tar writes its end marker into the
        // gzip stream, which then writes its own trailer before the file closes.
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, topName + "/") { Mode = DirectoryMode, ModificationTime = Stamp });
        // Ordinal order puts a parent before its children, since "a" sorts before "a/b", and does
        // not depend on the file system or the culture.
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{topName}/{Relative(folder, dir)}/") { Mode = DirectoryMode, ModificationTime = Stamp });
        foreach (var path in Files(folder))
        {
            var relative = Relative(folder, path);
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{topName}/{relative}")
            {
                Mode = executable(relative) ? ExecutableMode : FileMode,
                ModificationTime = Stamp,
                DataStream = data,
            });
        }
    }

    public static void Zip(string folder, string topName, string archive)
    {
        // Create mode throws if the archive already exists, so the caller must delete an old one
        // first.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Files(folder))
        {
            var entry = zip.CreateEntry($"{topName}/{Relative(folder, path)}", CompressionLevel.SmallestSize);
            // The time must be set before the entry is opened; a zip being created refuses the
            // change afterwards.
            entry.LastWriteTime = Stamp;
            using var target = entry.Open();
            using var source = File.OpenRead(path);
            source.CopyTo(target);
        }
    }

    /// <summary>
    /// In octal these are 644 for plain files and 755 for executables and directories.
    /// </summary>
    const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode ExecutableMode = FileMode | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    const UnixFileMode DirectoryMode = ExecutableMode | UnixFileMode.UserWrite;

    /// <summary>One time for every entry, so two packs of the same build are the same bytes but for the compressor.</summary>
    static readonly DateTimeOffset Stamp = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    static IEnumerable<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    static string Relative(string folder, string path) => Path.GetRelativePath(folder, path).Replace('\\', '/');
}
