using System.Reflection;

namespace BlobMerge.App;

/// <summary>
/// The version (set once, in Directory.Build.props) and the commit this build was made from, as the
/// build stamped them into the program ("1.0.0+&lt;commit&gt;"); "unknown" when it was built outside a clone.
/// </summary>
public static class BuildInfo
{
    static readonly string Stamp = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => Stamp.Split('+')[0];

    /// <summary>The commit's first 12 hex digits, as the build resource holds it.</summary>
    public static string Commit
    {
        get
        {
            var plus = Stamp.IndexOf('+');
            if (plus < 0 || plus == Stamp.Length - 1) return "unknown";
            var commit = Stamp[(plus + 1)..];
            return commit.Length > 12 ? commit[..12] : commit;
        }
    }

    /// <summary>What --version prints and the log's first line starts with.</summary>
    public static string Describe => $"BlobMerge {Version} (commit {Commit})";
}
