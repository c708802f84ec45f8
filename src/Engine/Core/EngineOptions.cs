namespace BlobMerge.Engine;

/// <summary>How a host is set up: where data and content live, the seed, headless or not, the screen size.</summary>
public sealed class EngineOptions
{
    /// <summary>The window (or headless screen) size when none is asked for: a phone's portrait shape.</summary>
    public const int DefaultScreenWidth = 540, DefaultScreenHeight = 960;

    /// <summary>Every headless frame lasts this long, so a headless run repeats frame for frame.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    public string DataFolder { get; set; } = DefaultDataFolder();
    public string ContentRoot { get; set; } = ResourceStore.LocateContentRoot();
    /// <summary>The seed of every random stream; the App seeds a run without --seed from the clock.</summary>
    public int Seed { get; set; }
    public bool Headless { get; set; }
    public int ScreenWidth { get; set; } = DefaultScreenWidth;
    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    /// <summary>Open the window where the player last left it; off when a size was asked for.</summary>
    public bool RestoreWindowPlacement { get; set; }
    public bool LogToConsole { get; set; } = true;

    /// <summary>The user's data folder: $XDG_DATA_HOME/blobmerge, else ~/.local/share/blobmerge.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "blobmerge");
    }
}
