namespace BlobMerge.Release;

static class Repository
{
    /// <summary>The clone this tool runs from: the folder holding BlobMerge.slnx.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlobMerge.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The release tool runs from a clone of BlobMerge (no BlobMerge.slnx above it).");
    }

    /// <summary>The day of the commit built, for the metainfo's release entry: the same build gives the same date.</summary>
    public static string CommitDate(string root)
    {
        var date = Tool.Output(root, "git", "log", "-1", "--format=%cs", "HEAD")?.Trim();
        return string.IsNullOrEmpty(date) ? DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : date;
    }
}
