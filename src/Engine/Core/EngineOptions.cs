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

    /// <summary>The wall clock, for dates that are stored (never for durations): the App hands in the system's.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>Subscribed to the log before anything is loaded, so it also hears what the store said at start-up.</summary>
    public Action<LogMessage>? LogListener { get; set; }

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/blobmerge, else ~/.local/share/blobmerge. A relative
    /// XDG_DATA_HOME is invalid by the XDG rules and ignored: it would move the saves with the working folder.
    /// </summary>
    public static string DefaultDataFolder() => DefaultDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    public static string DefaultDataFolder(string? xdg)
    {
        // The runtime's own lookup of the local data folder reads XDG_DATA_HOME too, so it is not asked on Unix.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "blobmerge");
    }
}
