/*
 * Adds the Linux desktop files to a staged release before it is packed. Stage copies the menu
 * entry and installer from packaging/linux, fills in the metainfo template and draws the icons
 * through AppIcon and Png. ArchiveCheck builds its expected paths from the same Id and IconSizes,
 * so a change to either reaches both sides.
 */
using Sorvelle;

namespace BlobMerge.Release;

/// <summary>The Linux desktop integration beside the program: menu entry, metainfo, icons and the per-user installer.</summary>
static class DesktopFiles
{
    public const string Id = "net.blobmerge.blobmerge";

    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// The stage must be fresh: File.Copy does not overwrite and throws if a target is already
    /// there. ReleaseBuild empties the folder when it publishes.
    /// </summary>
    public static void Stage(string root, string stage, string version)
    {
        var packaging = Path.Combine(root, "packaging", "linux");
        var share = Path.Combine(stage, "share");
        Directory.CreateDirectory(Path.Combine(share, "applications"));
        File.Copy(Path.Combine(packaging, Id + ".desktop"), Path.Combine(share, "applications", Id + ".desktop"));

        Directory.CreateDirectory(Path.Combine(share, "metainfo"));
        var metainfo = File.ReadAllText(Path.Combine(packaging, Id + ".metainfo.xml"))
            .Replace("@VERSION@", version, StringComparison.Ordinal)
            .Replace("@DATE@", Repository.CommitDate(root), StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(share, "metainfo", Id + ".metainfo.xml"), metainfo);

        foreach (var size in IconSizes)
        {
            // The hicolor theme finds icons by folder, so size 48 goes to
            // icons/hicolor/48x48/apps.
            var folder = Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            Png.Write(Path.Combine(folder, Id + ".png"), size, size, AppIcon.Pixels(size));
        }
        File.Copy(Path.Combine(packaging, "install.sh"), Path.Combine(stage, "install.sh"));
    }
}
