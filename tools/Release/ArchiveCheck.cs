/*
 * Reads a finished archive back and returns a list of what is wrong with it, empty when it passes.
 * Problems loads the entries through Read into a dictionary by path, then checks the folder, the
 * required files, the executable bits and finally the contents of a few settings files. An archive
 * that is absent or unreadable ends the check with a single problem; otherwise the checks all run,
 * so one call can report several faults.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace BlobMerge.Release;

/// <summary>
/// What every archive must hold, checked from the archive itself (Windows and macOS ones cannot be
/// run here): the executable (executable), the platform's runtime and native library, the content
/// with the build resource of this version, the release settings, the licences, and on Linux the
/// desktop files.
/// </summary>
static class ArchiveCheck
{
    /// <summary>
    /// Data is null for files that Keep does not select, so a new check on contents needs its file
    /// covered there first.
    /// </summary>
    sealed record Entry(string Path, bool Executable, byte[]? Data);

    /// <summary>
    /// Paths are relative to the top folder and must match in case.
    /// </summary>
    static readonly string[] Always =
    [
        "LICENSE",
        "content/Fonts/Nunito-OFL.txt",
        "content/Fonts/NotoSansCJK-OFL.txt",
        "content/Fonts/Nunito-ExtraBold.ttf",
        "content/Fonts/NotoSansCJKjp-Bold-Subset.otf",
        "content/Fonts/characters.txt",
        "content/LevelBundle_Designed_v1.json",
        "content/Buildings/building_table_0.json",
        "content/Services/ad_keys.json",
        "content/Services/prompts.json",
        "content/Olvane/buildVersion.txt",
        "BlobMerge.dll",
        "BlobMerge.runtimeconfig.json",
    ];

    public static List<string> Problems(string archive, Platform platform, string version)
    {
        var problems = new List<string>();
        if (!File.Exists(archive)) return [$"no archive at {archive}"];
        var top = platform.TopFolder(version) + "/";
        Dictionary<string, Entry> entries;
        // Read is an iterator and opens nothing until ToDictionary runs through it, so errors from
        // a damaged archive surface inside this try.
        try { entries = Read(archive, platform.Zip).ToDictionary(e => e.Path, StringComparer.Ordinal); }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
        {
            return [$"cannot be read: {e.Message}"];
        }
        // Only the first stray path is named, to keep a wrong top folder from producing a line for
        // each file.
        if (entries.Keys.FirstOrDefault(p => !p.StartsWith(top, StringComparison.Ordinal)) is { } outside)
            problems.Add($"'{outside}' is outside the folder {top}");
        Entry? Get(string relative) => entries.GetValueOrDefault(top + relative);

        // These three names differ by platform: the program, the raylib library and the .NET
        // runtime library.
        var wanted = Always.Concat([platform.Executable, platform.NativeRaylib, platform.Runtime]);
        if (platform.IsLinux)
            wanted = wanted.Concat([
                "install.sh",
                $"share/applications/{DesktopFiles.Id}.desktop",
                $"share/metainfo/{DesktopFiles.Id}.metainfo.xml",
                .. DesktopFiles.IconSizes.Select(s => $"share/icons/hicolor/{s}x{s}/apps/{DesktopFiles.Id}.png"),
            ]);
        foreach (var relative in wanted)
            if (Get(relative) is null) problems.Add($"'{relative}' is missing");
        // A zip is left out because Read marks its entries as not executable. A missing entry is
        // null and does not match the pattern, so install.sh raises nothing on macOS, where it is
        // not wanted.
        if (!platform.Zip)
            foreach (var relative in new[] { platform.Executable, "install.sh" })
                if (Get(relative) is { Executable: false }) problems.Add($"'{relative}' is not executable");

        // A self-contained publish lists its runtime under includedFrameworks. If the file itself
        // is absent the pattern fails quietly, as the loop over wanted files has already reported
        // it; the checks below rely on the same.
        if (Get("BlobMerge.runtimeconfig.json")?.Data is { } config && !Encoding.UTF8.GetString(config).Contains("\"includedFrameworks\"", StringComparison.Ordinal))
            problems.Add("it is not self-contained: the runtime config names a shared framework to look for");
        // The space after the version makes the match exact: without it, a longer version that
        // begins with the same characters would pass.
        if (Get("content/Olvane/buildVersion.txt")?.Data is { } build && !Encoding.UTF8.GetString(build).StartsWith(version + " ", StringComparison.Ordinal))
            problems.Add($"its build resource says '{Encoding.UTF8.GetString(build).Trim()}', not version {version}");
        // Setting returns null for a missing key, a value that is not a string or broken JSON, and
        // null is reported here too.
        if (Get("content/Services/prompts.json")?.Data is { } prompts && Setting(prompts, "debugMenuPassword") is not "")
            problems.Add("prompts.json keeps a keypad code for the debug menu");
        // Each key is tested by itself, so the report names every one that is missing or empty.
        if (Get("content/Services/ad_keys.json")?.Data is { } keys)
            foreach (var key in new[] { "MediationSdkKey", "InterstitialAdUnitId", "RewardedAdUnitId", "BannerAdUnitId", "AttributionAppToken" })
                if (string.IsNullOrEmpty(Setting(keys, key))) problems.Add($"ad_keys.json has no {key}");
        // The closing quote ends the version, so a longer one with the same beginning does not
        // count. Archives without metainfo skip this.
        if (Get($"share/metainfo/{DesktopFiles.Id}.metainfo.xml")?.Data is { } metainfo && !Encoding.UTF8.GetString(metainfo).Contains($"<release version=\"{version}\"", StringComparison.Ordinal))
            problems.Add($"the metainfo has no release entry for {version}");
        return problems;
    }

    /// <summary>
    /// Looks only at the top level of the document. Broken JSON becomes null, so it shows up as a
    /// problem with the setting and does not stop the check.
    /// </summary>
    static string? Setting(byte[] json, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>Contents are kept only for the few small files the checks read.</summary>
    static bool Keep(string path) => path.EndsWith(".json", StringComparison.Ordinal) || path.EndsWith(".xml", StringComparison.Ordinal) || path.EndsWith("buildVersion.txt", StringComparison.Ordinal);

    /// <summary>
    /// Yields files only, from either format. The archive stays open while the caller enumerates
    /// and closes when the enumeration ends.
    /// </summary>
    static IEnumerable<Entry> Read(string archive, bool zip)
    {
        if (zip)
        {
            using var z = ZipFile.OpenRead(archive);
            foreach (var e in z.Entries)
            {
                // A zip marks a directory by a trailing slash in its name.
                if (e.FullName.EndsWith('/')) continue;
                byte[]? data = null;
                if (Keep(e.FullName))
                {
                    using var s = e.Open();
                    using var m = new MemoryStream();
                    s.CopyTo(m);
                    data = m.ToArray();
                }
                // The executable flag is fixed at false, as modes are not read from a zip.
                yield return new Entry(e.FullName, false, data);
            }
            yield break;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType == TarEntryType.Directory) continue;
            byte[]? data = null;
            if (Keep(entry.Name) && entry.DataStream is { } stream)
            {
                // The data has to be copied now: the gzip stream cannot seek back, so it is gone
                // once the reader moves to the next entry.
                using var m = new MemoryStream();
                stream.CopyTo(m);
                data = m.ToArray();
            }
            // The owner's execute bit alone decides.
            yield return new Entry(entry.Name, (entry.Mode & UnixFileMode.UserExecute) != 0, data);
        }
    }
}
