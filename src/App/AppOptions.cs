using BlobMerge.Engine;

namespace BlobMerge.App;

/// <summary>What the program was asked to do.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = EngineOptions.DefaultScreenWidth;
    public int Height { get; init; } = EngineOptions.DefaultScreenHeight;

    /// <summary>True when --size was given; otherwise the window opens where the player left it.</summary>
    public bool SizeGiven { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotsFrom { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool AutoPlay { get; init; }
    public bool Demo { get; init; }

    /// <summary>A still board of this many blob bubbles in this many groups, instead of the game.</summary>
    public (int Count, int Groups)? BlobBoard { get; init; }
    public bool AllSpheres { get; init; }
    public bool Stats { get; init; }
    public bool Debug { get; init; }
    public bool ColorBlind { get; init; }
    public bool ReducedMotion { get; init; }
    /// <summary>The language of this run (<c>--lang</c>); null for the stored choice or the system's.</summary>
    public Sorvelle.Language? Language { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>Overrides of the local ad network, "fill=0.8,latency=1.5,fail=0.1".</summary>
    public string? Ads { get; init; }
    public bool NoAds { get; init; }
    public bool Offline { get; init; }

    /// <summary>With <see cref="Offline"/>: seconds of unscaled game time after which the connection returns.</summary>
    public float? OfflineFor { get; init; }
    public string? Scene { get; init; }
    public string? Edit { get; init; }
    public string? PlayLevel { get; init; }

    /// <summary>The date whose daily level the run plays.</summary>
    public DateOnly? Daily { get; init; }
}
