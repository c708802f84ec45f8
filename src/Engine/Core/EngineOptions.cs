namespace BlobMerge.Engine;

/// <summary>How a host is set up: where data and content live, the seed, headless or not, the screen size.</summary>
public sealed class EngineOptions
{
    /// <summary>The window (or headless screen) size when none is asked for: a phone's portrait shape.</summary>
    public const int DefaultScreenWidth = 540, DefaultScreenHeight = 960;

    /// <summary>Every headless frame lasts this long, so a headless run repeats frame for frame.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    string? _dataFolder;

    /// <summary>Saves and the log; the user's data folder unless one is set.</summary>
    public string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder(out var problem) ?? throw new InvalidOperationException(problem);
        set => _dataFolder = value;
    }

    /// <summary>The game's content; found beside the program (or in the clone) when first asked for, unless set.</summary>
    public string ContentRoot
    {
        get => _contentRoot ??= ResourceStore.LocateContentRoot();
        set => _contentRoot = value;
    }

    string? _contentRoot;
    /// <summary>The seed of every random stream; the App seeds a run without --seed from the clock.</summary>
    public int Seed { get; set; }
    public bool Headless { get; set; }
    public int ScreenWidth { get; set; } = DefaultScreenWidth;
    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    /// <summary>Open the window where the player last left it; off when a size was asked for.</summary>
    public bool RestoreWindowPlacement { get; set; }
    public bool LogToConsole { get; set; } = true;

    /// <summary>
    /// Saves reach the disk before a save returns (a kill or power cut keeps them). Off only for a data
    /// folder thrown away with its host, such as the solver's, where the waits cost far more than the play.
    /// </summary>
    public bool DurableSaves { get; set; } = true;

    /// <summary>
    /// The wall clock, for dates that are stored and the log's time stamps (never for durations): the App
    /// hands in the system's; a host given none stands at <see cref="FixedWallClock.Default"/>.
    /// </summary>
    public TimeProvider WallClock { get; set; } = FixedWallClock.Default;

    /// <summary>Subscribed to the log before anything is loaded, so it also hears what the store said at start-up.</summary>
    public Action<LogMessage>? LogListener { get; set; }

    /// <summary>
    /// A log opened beforehand with <see cref="EngineHost.OpenLog"/> (the program opens it while the window
    /// is created); the host writes to it and closes it. Null: the host opens its own.
    /// </summary>
    public Logger? Log { get; set; }

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/blobmerge, else ~/.local/share/blobmerge. A relative
    /// XDG_DATA_HOME is invalid by the XDG rules and ignored: it would move the saves with the working folder.
    /// </summary>
    public static string? DefaultDataFolder(out string problem) =>
        DefaultDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"), out problem);

    /// <summary>
    /// As <see cref="DefaultDataFolder(out string)"/> for the given variables. HOME is taken as it is, even
    /// when it does not exist yet (the folders below it are created); the runtime's lookup of the profile
    /// folder would answer "" for a missing one, which puts the saves under the working folder.
    /// Null, with the reason, when HOME is unset or relative.
    /// </summary>
    public static string? DefaultDataFolder(string? xdg, string? home, out string problem)
    {
        problem = "";
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "blobmerge");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "blobmerge");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            problem = (string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME ('{home}') is not an absolute path") +
                      ", so there is no data folder to keep progress in: set HOME or XDG_DATA_HOME, or pass --data-dir";
            return null;
        }
        return Path.Combine(home, ".local", "share", "blobmerge");
    }
}
